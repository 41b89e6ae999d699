namespace Blockhouse.Game.Flow;

/// <summary>
/// The enemy as the next-day button restarts her: <see cref="RestartWalk"/> starts her
/// <c>WaitAndGoRandom</c>, due that many seconds from now, as a routine of her own object, so it ends with her.
/// </summary>
public interface IRestartable
{
    void RestartWalk(float seconds);
}
