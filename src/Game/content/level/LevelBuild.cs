using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Game.Flow;

namespace Blockhouse.Game.Content;

/// <summary>What the kinds' builders share while one level is built into a scene.</summary>
internal sealed class LevelBuild(Scene scene, Controller controller, BuiltLevel built)
{
    private readonly Dictionary<LevelObject, GameObject> groups = [];
    private GameObject? chickens;

    public Scene Scene { get; } = scene;

    public Controller Controller { get; } = controller;

    public LevelFile Level { get; } = built.File;

    /// <summary>The inactive chicken every chicken of the level is cloned from.</summary>
    public GameObject Chickens
    {
        get => chickens ?? throw new InvalidOperationException("the chicken template is made before the objects");
        set => chickens = value;
    }

    /// <summary>Where the camera starts.</summary>
    public Vector2 Camera => built.CameraStart;

    /// <summary>Makes the object that gathers the grid's blocks in <paramref name="area"/>, named after its kind.</summary>
    public GameObject AddGroup(LevelObject area)
    {
        var group = Scene.CreateObject(area.Kind);
        groups[area] = group;
        return group;
    }

    /// <summary>The group that gathers the blocks of <paramref name="area"/>.</summary>
    public GameObject GroupOf(LevelObject area) => groups[area];

    /// <summary>The group whose area holds <paramref name="cell"/>, or null.</summary>
    public GameObject? GroupAt(Cell cell)
    {
        foreach (var (area, group) in groups)
        {
            if (area.Contains(cell))
            {
                return group;
            }
        }

        return null;
    }
}
