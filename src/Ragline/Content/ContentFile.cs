using System.Text.Json;
using Ragline.Platform;

namespace Ragline.Content;

/// <summary>Reads one designer file of content/: comments and trailing commas allowed, a bad file is one log line.</summary>
public static class ContentFile
{
    static readonly JsonSerializerOptions Options = new() { ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>The file's values, or null (after a log line naming the file) when it is missing or broken: the caller falls back to its built-in ones.</summary>
    public static T? Read<T>(string path, string area, string builtIn) where T : class
    {
        try { return JsonSerializer.Deserialize<T>(File.ReadAllText(path), Options); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Warn($"{area}: cannot read {path} ({e.Message}); using the built-in {builtIn}");
            return null;
        }
    }
}
