using Blockhouse.Engine;

namespace Blockhouse.Game.Player;

/// <summary>The padlock on a locked door (a child of the door): it goes once the door is unlocked.</summary>
public sealed class Padlock : Behaviour
{
    public const string Name = "Padlock";

    /// <summary>The picture of a key's padlock.</summary>
    public static string ArtName(string key) => "world/padlock_" + key;

    // Its door, found once: the look for it every frame on every padlock cost the frame.
    private Door? door;
    private GameObject? doorObject;

    protected override void Update()
    {
        var parent = GameObject.Parent;
        if (!ReferenceEquals(parent, doorObject) || door is { IsDestroyed: true })
        {
            doorObject = parent;
            door = parent?.GetComponent<Door>();
        }

        if (door is not { locked: true })
        {
            Destroy(GameObject);
        }
    }
}
