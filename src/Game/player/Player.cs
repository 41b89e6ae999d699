using Blockhouse.Engine;

namespace Blockhouse.Game.Player;

/// <summary>The player figure "MAN1": movement flags, health and what it touches.</summary>
public sealed class Player : Behaviour
{
    /// <summary>The eleven colourable parts of the figure, as paths of child indices.</summary>
    public static readonly int[][] FigurePartPaths =
    [
        [0], [0, 0], [0, 0, 0], [0, 0, 1], [0, 0, 1, 0], [0, 0, 2], [0, 0, 2, 0], [1], [1, 0], [2], [2, 0],
    ];

    public GameObject? joy;
    public float health;
    public bool move;
    public bool walk;
    public bool ladderClimb;
    public bool left;
    public bool right;
    public bool grounded = true;
    public int groundedCounter;
    public int boatSpeed;
    public bool inHeli;
    public bool sleep;
    public bool hidden;
    public bool canMoveAnim = true;
    public bool canStayAnim = true;
    public bool canJump1Anim = true;
    public bool canJump2Anim = true;
    public GameObject? chestCol;
    public GameObject? craftingCol;
    public GameObject? furnaceCol;
    public GameObject? bedCol;
    public GameObject? ladderCol;
    public GameObject? wardrobeCol;
    public GameObject? valveCol;
    public GameObject? leverCol;
    public GameObject? boatCol;
}
