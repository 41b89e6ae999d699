namespace Blockhouse.Engine.Interface;

/// <summary>An opacity for an interface object and everything drawn below it, and whether the pointer can press them.</summary>
public sealed class UiGroup : Component
{
    private float alpha = 1f;

    /// <summary>True: the group's touch targets take no press, and the pointer reaches what lies behind them.</summary>
    public bool PointerThrough { get; set; }

    /// <summary>0 is invisible, 1 as drawn.</summary>
    public float Alpha
    {
        get => alpha;
        set => alpha = Math.Clamp(value, 0f, 1f);
    }
}

/// <summary>
/// Fades a panel in each time it opens. It counts real time, so panels that stop the game (pause) fade in too.
/// Touches work at once; only the drawing fades.
/// </summary>
public sealed class UiFadeIn : Behaviour
{
    private UiGroup? group;
    private float elapsed;

    public float Duration { get; set; } = 0.18f;

    protected internal override void Awake() => group = GameObject.GetComponent<UiGroup>() ?? GameObject.AddComponent<UiGroup>();

    protected internal override void OnEnable()
    {
        elapsed = 0;
        if (group is not null)
        {
            group.Alpha = Duration > 0 ? 0 : 1;
        }
    }

    protected internal override void Update()
    {
        if (group is null || group.Alpha >= 1f)
        {
            return;
        }

        elapsed += Time.UnscaledDeltaTime;
        group.Alpha = Duration > 0 ? elapsed / Duration : 1;
    }
}
