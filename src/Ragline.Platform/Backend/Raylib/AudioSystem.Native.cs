using Ragline.Platform.Render;
using Raylib_cs;

namespace Ragline.Platform.Audio;

// the backend's part of the sound device
public sealed partial class AudioSystem
{
    static bool OpenNativeDevice()
    {
        RaylibLog.Route();
        Raylib.InitAudioDevice();
        return Raylib.IsAudioDeviceReady();
    }

    static void CloseNativeDevice() => Raylib.CloseAudioDevice();

    static void SetNativeMasterVolume(float volume) => Raylib.SetMasterVolume(volume);
}
