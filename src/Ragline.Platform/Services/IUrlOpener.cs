namespace Ragline.Platform.Services;

/// <summary>Opens a web page (the store link) in the desktop's browser.</summary>
public interface IUrlOpener
{
    /// <summary>False when the URL is refused (only absolute http/https) or nothing can open it.</summary>
    bool Open(string url);
}
