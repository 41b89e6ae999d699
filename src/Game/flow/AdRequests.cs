using Blockhouse.Engine;
using Blockhouse.Game.Ads;

namespace Blockhouse.Game.Flow;

/// <summary>How buttons ask for a full-screen advertisement: through the scheduler on the object tagged "ADMOB".</summary>
public static class AdRequests
{
    /// <summary>
    /// The scheduler shows an ad only when one is ready and allowed; the caller's own effect always follows.
    /// (This game has no editor run, so no caller ever skips the request.)
    /// </summary>
    public static void ShowFullScreen(Scene scene) => scene.FindWithTag("ADMOB")?.GetComponent<Admob>()?.ShowAdInit();
}
