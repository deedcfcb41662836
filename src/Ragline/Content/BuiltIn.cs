namespace Ragline.Content;

/// <summary>The stickman design shipped inside the program, for when the content folder is missing or broken.</summary>
internal static class BuiltIn
{
    public static string Json
    {
        get
        {
            using var s = typeof(BuiltIn).Assembly.GetManifestResourceStream(StickmanDesign.FileName)
                ?? throw new InvalidOperationException("the program was built without its stickman design");
            using var r = new StreamReader(s);
            return r.ReadToEnd();
        }
    }
}
