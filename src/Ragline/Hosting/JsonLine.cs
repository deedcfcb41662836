using System.Text.Json;
using System.Text.Json.Nodes;

namespace Ragline.Hosting;

/// <summary>One JSON line of a measurement run, fields in the order they were added. JSON goes to stdout only.</summary>
public sealed class JsonLine
{
    readonly JsonObject obj = new();
    static readonly JsonSerializerOptions Compact = new() { WriteIndented = false };

    public JsonLine Add(string key, double value) { obj[key] = Math.Round(value, 4); return this; }
    public JsonLine Add(string key, long value) { obj[key] = value; return this; }
    public JsonLine Add(string key, int value) { obj[key] = value; return this; }
    public JsonLine Add(string key, bool value) { obj[key] = value; return this; }
    public JsonLine Add(string key, string value) { obj[key] = value; return this; }
    public JsonLine Add(string key, JsonNode? value) { obj[key] = value; return this; }

    public override string ToString() => obj.ToJsonString(Compact);
    public void WriteTo(TextWriter stdout) { stdout.WriteLine(ToString()); stdout.Flush(); }
}
