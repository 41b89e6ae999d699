using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Engine.Graphics;

namespace Blockhouse.Game.Player;

/// <summary>
/// On the main camera's object: in the level the camera closes 3 (across) and 5 (up and down) times the remaining
/// distance per second and settles 0.75 above the followed object.
/// </summary>
public sealed class FollowCamera : Behaviour
{
    public const float Lead = 0.75f;
    public const float Depth = -10f;

    public Camera? cam;
    public GameObject? player;
    public float distX;
    public float distY;

    protected override void Awake() => cam = GameObject.GetComponent<Camera>();

    protected override void Update()
    {
        if (Runtime.ActiveSceneName != "Level" || cam is null || !GameObject.IsAlive(player))
        {
            return;
        }

        var c = cam.GameObject.Position;
        var p = player!.Position;
        var dt = Time.DeltaTime;
        distX = dt * 3 * (c.X - p.X);
        distY = dt * 5 * (c.Y - p.Y - Lead);
        cam.GameObject.Position = new Vector3(c.X - distX, c.Y - distY, Depth);
    }
}
