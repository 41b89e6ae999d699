using Blockhouse.Engine;

namespace Blockhouse.Game.Player;

/// <summary>The padlock on a locked door (a child of the door): it goes once the door is unlocked.</summary>
public sealed class Padlock : Behaviour
{
    public const string Name = "Padlock";

    /// <summary>The picture of a key's padlock.</summary>
    public static string ArtName(string key) => "world/padlock_" + key;

    protected override void Update()
    {
        if (GameObject.Parent?.GetComponent<Door>() is not { locked: true })
        {
            Destroy(GameObject);
        }
    }
}
