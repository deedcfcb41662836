using Ragline.Platform.Render;
using Raylib_cs;

namespace Ragline.Platform.Audio;

// the backend's part of the sound device
public sealed partial class AudioSystem
{
    static bool OpenNativeDevice()
    {
        RaylibLog.Route();
        AlsaQuiet.Install();
        // a failed search for a device is said once, by the audio system; the backend's own warning would repeat it
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        try { Raylib.InitAudioDevice(); }
        finally { Raylib.SetTraceLogLevel(TraceLogLevel.Warning); }
        return Raylib.IsAudioDeviceReady();
    }

    static void CloseNativeDevice() => Raylib.CloseAudioDevice();

    static void SetNativeMasterVolume(float volume) => Raylib.SetMasterVolume(volume);
}
