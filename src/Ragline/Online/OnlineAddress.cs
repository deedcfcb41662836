/*
 * Splits typed text at its last colon and gives null for a malformed address or port, without
 * looking the address up.
 */
using System.Globalization;

namespace Ragline.Online;

/// <summary>The address and port a player types: ADDR or ADDR:PORT, the port 7777 unless given.</summary>
public static class OnlineAddress
{
    public const int DefaultPort = 7777;

    /// <summary>
    /// Digits only: a sign, a space or empty text gives null, as do 0 and 65536.
    /// </summary>
    public static int? Port(string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int p) && p is >= 1 and <= 65535 ? p : null;

    public static (string address, int port)? Parse(string text)
    {
        text = text.Trim();
        if (text.Length == 0 || text.Length > 255) return null;
        int colon = text.LastIndexOf(':');
        string address = colon >= 0 ? text[..colon] : text;
        int? port = colon >= 0 ? Port(text[(colon + 1)..]) : DefaultPort;
        // IPv6 is refused: "::1" splits into ":" and port 1, and the leftover colon fails.
        if (port == null || address.Length == 0 || address.Contains(':') || address.Any(c => char.IsWhiteSpace(c) || char.IsControl(c))) return null;
        return (address, port.Value);
    }
}
