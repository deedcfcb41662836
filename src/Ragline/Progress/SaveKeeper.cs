using Ragline.Platform;

namespace Ragline.Progress;

/// <summary>
/// Lands the writes the save could not take when they were made (another program held it), once a frame and
/// without waiting, so progress made while the file is busy reaches it as soon as it is free.
/// </summary>
public sealed class SaveKeeper : Behaviour
{
    protected override void Update(float dt) => PersistenData.Current?.Pump();
}
