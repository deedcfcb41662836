namespace Ragline.Platform.Audio;

/// <summary>
/// The process's sound device (the backend has exactly one). Until <see cref="OpenDevice"/> succeeds everything is
/// silent and makes no device call at all: headless runs and tests never touch audio. A missing device is
/// the player's situation, not an error: one log line, then silence, and nothing else changes.
/// Opening, closing and the master volume of the device are the backend's part of this class.
/// </summary>
public sealed partial class AudioSystem
{
    readonly List<AudioClip> clips = new();
    float masterVolume = 1f;

    AudioSystem() { }

    /// <summary>The device every clip and source plays on (silent until a window host opens it).</summary>
    public static AudioSystem Current { get; } = new();

    /// <summary>True once a device is open: only then are native sounds made and played.</summary>
    public bool DeviceReady { get; private set; }

    /// <summary>Tries to open the default device; false (one log line) when there is none.</summary>
    public bool OpenDevice()
    {
        if (DeviceReady) return true;
        if (!OpenNativeDevice())
        {
            Log.Warn("audio: no sound device, the game plays silently");
            return false;
        }
        DeviceReady = true;
        SetNativeMasterVolume(masterVolume);
        return true;
    }

    /// <summary>Releases every clip's native sound and closes the device.</summary>
    public void CloseDevice()
    {
        if (!DeviceReady) return;
        lock (clips) foreach (var c in clips) c.ReleaseNative();
        CloseNativeDevice();
        DeviceReady = false;
    }

    /// <summary>0..1 over everything (the game's sound setting).</summary>
    public float MasterVolume
    {
        get => masterVolume;
        set
        {
            masterVolume = Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f);
            if (DeviceReady) SetNativeMasterVolume(masterVolume);
        }
    }

    internal void Track(AudioClip clip) { lock (clips) clips.Add(clip); }
}
