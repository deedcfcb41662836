namespace Ragline.Platform.Services;

/// <summary>Analytics start-up. The desktop build sends nothing anywhere.</summary>
public interface IAnalytics
{
    void Initialize();
}

/// <summary>Logs one line at start-up and nothing else.</summary>
public sealed class DesktopAnalytics : IAnalytics
{
    readonly bool dependenciesMissing;

    /// <param name="dependenciesMissing">Report the state a mobile build reports when its analytics libraries are absent.</param>
    public DesktopAnalytics(bool dependenciesMissing = false) => this.dependenciesMissing = dependenciesMissing;

    public bool Initialized { get; private set; }

    public void Initialize()
    {
        if (Initialized) return;
        Initialized = true;
        Log.Info(dependenciesMissing ? "analytics: dependencies missing, analytics is off"
                                     : "analytics: desktop build, events stay on this machine (nothing is sent)");
    }
}
