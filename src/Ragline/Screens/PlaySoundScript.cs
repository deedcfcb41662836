using Ragline.Platform;
using Ragline.Platform.Audio;
using Ragline.Platform.Render;
using Ragline.Platform.Ui;

namespace Ragline.Screens;

/// <summary>
/// A sound for a button's pressed state: when its button goes down, the clip plays once as a free-standing
/// sound at the camera. The sound setting is not consulted (it governs the fighting sounds).
/// </summary>
public sealed class PlaySoundScript : Behaviour
{
    public AudioClip? soundClip;
    Button? button;

    protected override void Awake()
    {
        button = GetComponent<Button>();
        if (button != null) button.OnPress += Play;
    }

    protected override void OnDestroy()
    {
        if (button != null) button.OnPress -= Play;
    }

    public void Play()
    {
        if (soundClip == null) return;
        var at = Scene.FindFirst<Camera>()?.Node.Position ?? default;
        var n = Scene.CreateNode("OneShot " + soundClip.Name);
        n.Position = at;
        n.AddComponent<AudioSource>().PlayOneShot(soundClip);
        Scene.Destroy(n, soundClip.Duration + 0.1f);
    }
}
