using Raylib_cs;
using Ragline.Platform.Render;

namespace Ragline.Platform.Audio;

/// <summary>
/// The process's sound device (raylib has exactly one). Until <see cref="OpenDevice"/> succeeds everything is
/// silent and makes no device call at all: headless runs and tests never touch audio. A missing device is
/// the player's situation, not an error: one log line, then silence, and nothing else changes.
/// </summary>
public sealed class AudioSystem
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
        RaylibLog.Route();
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Warn("audio: no sound device, the game plays silently");
            return false;
        }
        DeviceReady = true;
        Raylib.SetMasterVolume(masterVolume);
        return true;
    }

    /// <summary>Releases every clip's native sound and closes the device.</summary>
    public void CloseDevice()
    {
        if (!DeviceReady) return;
        lock (clips) foreach (var c in clips) c.ReleaseNative();
        Raylib.CloseAudioDevice();
        DeviceReady = false;
    }

    /// <summary>0..1 over everything (the game's sound setting).</summary>
    public float MasterVolume
    {
        get => masterVolume;
        set
        {
            masterVolume = Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f);
            if (DeviceReady) Raylib.SetMasterVolume(masterVolume);
        }
    }

    internal void Track(AudioClip clip) { lock (clips) clips.Add(clip); }
}
