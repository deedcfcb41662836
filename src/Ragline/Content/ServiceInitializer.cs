using Ragline.Platform;
using Ragline.Platform.Services;

namespace Ragline.Content;

/// <summary>Starts the advertising and analytics services when the scene loads.</summary>
public sealed class ServiceInitializer : Behaviour
{
    public IAdvertising? advertising;
    public IAnalytics? analytics;
    public bool analyticsDependenciesMissing;

    protected override void Awake()
    {
        advertising?.Initialize();
        analytics?.Initialize();
        // the game goes on without analytics; nothing else depends on it
        if (analyticsDependenciesMissing) Log.Error("analytics: the analytics service reports that its dependencies are not available");
    }
}
