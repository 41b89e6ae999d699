using Blockhouse.Engine;

namespace Blockhouse.Game.Flow;

/// <summary>How buttons ask for a full-screen advertisement: through the scheduler on the object tagged "ADMOB", if there is one.</summary>
public static class AdRequests
{
    /// <summary>Raised for every request, for the scheduler to act on; the caller's own effect always follows.</summary>
    public static void ShowFullScreen(Scene scene)
    {
        var admob = scene.FindWithTag("ADMOB");
        admob?.GetComponent<IFullScreenAds>()?.ShowAdInit();
    }
}

/// <summary>What the advertising scheduler offers to the buttons.</summary>
public interface IFullScreenAds
{
    void ShowAdInit();
}
