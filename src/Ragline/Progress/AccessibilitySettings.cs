using Ragline.Platform;
using Ragline.Platform.Store;

namespace Ragline.Progress;

/// <summary>
/// The player's accessibility choices, all neutral by default: camera shake scale (1), reduced flashes, larger
/// text and shape markers on the stickmen (off), and whether the controls help card was seen. The renderers read
/// them every frame, so the values are kept beside the store and written through on every change.
/// </summary>
public static class AccessibilitySettings
{
    public static readonly string KeyShakeScale = StoredKeys.ShakeScale.Name;
    public static readonly string KeyReduceFlashes = StoredKeys.ReduceFlashes.Name;
    public static readonly string KeyLargeText = StoredKeys.LargeText.Name;
    public static readonly string KeyShapeMarkers = StoredKeys.ShapeMarkers.Name;

    static AccessibilityContent? content;
    static PreferencesStore? readFrom;
    static bool loaded;
    static float shake = 1f;
    static bool flashes, largeText, markers;

    public static AccessibilityContent Content => content ??= AccessibilityContent.Load();

    /// <summary>Reads the values again from the store in use (none set up: the neutral values).</summary>
    static void Sync()
    {
        var s = PersistenData.Current;
        if (loaded && ReferenceEquals(s, readFrom)) return;
        loaded = true;
        readFrom = s;
        if (s == null) { shake = 1f; flashes = largeText = markers = false; return; }
        float v = Read(s, StoredKeys.ShakeScale);
        shake = float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;
        flashes = On(s, StoredKeys.ReduceFlashes);
        largeText = On(s, StoredKeys.LargeText);
        markers = On(s, StoredKeys.ShapeMarkers);
    }

    static float Read(PreferencesStore s, StoredKey k) => s.GetFloat(k.Name, k.AbsentFloat);
    static bool On(PreferencesStore s, StoredKey k) => s.GetInt(k.Name, k.AbsentInt) == 1;

    /// <summary>Forgets the kept values (a value written to the store behind the game's back).</summary>
    public static void Reload() => loaded = false;

    /// <summary>Every camera shake is multiplied by this; 0 turns shaking off.</summary>
    public static float ShakeScale
    {
        get { Sync(); return shake; }
        set { Sync(); shake = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f; PersistenData.SetFloat(StoredKeys.ShakeScale, shake); }
    }

    public static bool ReduceFlashes
    {
        get { Sync(); return flashes; }
        set { Sync(); flashes = value; PersistenData.SetInt(StoredKeys.ReduceFlashes, value ? 1 : 0); }
    }

    public static bool LargeText
    {
        get { Sync(); return largeText; }
        set { Sync(); largeText = value; PersistenData.SetInt(StoredKeys.LargeText, value ? 1 : 0); }
    }

    /// <summary>A head mark and an always-shown name tag on every stickman, so no one is told apart by colour alone.</summary>
    public static bool ShapeMarkers
    {
        get { Sync(); return markers; }
        set { Sync(); markers = value; PersistenData.SetInt(StoredKeys.ShapeMarkers, value ? 1 : 0); }
    }

    public static bool HelpSeen
    {
        get => PersistenData.GetInt(StoredKeys.HelpSeen) == 1;
        set => PersistenData.SetInt(StoredKeys.HelpSeen, value ? 1 : 0);
    }

    /// <summary>The factor on every UI font size.</summary>
    public static float TextScale => LargeText ? Content.largeTextScale : 1f;

    /// <summary>How much of a flash is drawn: 1 as built, less with reduced flashes.</summary>
    public static float FlashScale => ReduceFlashes ? Content.reducedFlash : 1f;

    /// <summary>The next camera shake step after the current one (the options button cycles them).</summary>
    public static float NextShakeStep(float current)
    {
        var steps = Content.shakeSteps;
        int at = -1;
        for (int i = 0; i < steps.Length; i++) if (MathF.Abs(steps[i] - current) < 0.001f) { at = i; break; }
        return steps[(at + 1) % steps.Length];
    }
}
