namespace Blockhouse.Game.Flow;

/// <summary>The ways a game ends on the end panel: the panel is the same, its line says which one it was.</summary>
public enum GameEnding
{
    SailedAway,
    CaughtOnLastDay,
    HealthGone,
    FellOut,
}

/// <summary>What the end panel says for each ending; the texts live here and nowhere else.</summary>
public static class GameEndings
{
    public static string Text(GameEnding ending) => ending switch
    {
        GameEnding.SailedAway => "YOU SAILED AWAY",
        GameEnding.CaughtOnLastDay => "CAUGHT ON THE FIFTH DAY",
        GameEnding.HealthGone => "YOUR HEALTH RAN OUT",
        GameEnding.FellOut => "THE STICK FELL OUT OF THE WORLD",
        _ => "",
    };
}
