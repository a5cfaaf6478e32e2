using System.Globalization;
using System.Text.Json;

namespace Quillstorm.Engine;

/// <summary>
/// JSON can escape a lone surrogate ("\ud800"), which parses but cannot become a string: reading it, or even looking
/// a member up past it, throws. Documents from outside are checked once, so the code reading them never meets one.
/// </summary>
public static class JsonText
{
    /// <summary>False with the path ("targets[0].name") of the first string or member name that is not valid text.</summary>
    public static bool AllTextValid(JsonElement element, out string path) => Check(element, "", out path);

    private static bool Check(JsonElement element, string at, out string path)
    {
        path = at;
        switch (element.ValueKind)
        {
            case JsonValueKind.String:
                return Readable(() => element.GetString());
            case JsonValueKind.Array:
                int i = 0;
                foreach (var item in element.EnumerateArray())
                    if (!Check(item, at + "[" + (i++).ToString(CultureInfo.InvariantCulture) + "]", out path)) return false;
                return true;
            case JsonValueKind.Object:
                foreach (var property in element.EnumerateObject())
                {
                    string name = "";
                    if (!Readable(() => name = property.Name)) { path = (at.Length == 0 ? "" : at + ".") + "(a member name)"; return false; }
                    if (!Check(property.Value, at.Length == 0 ? name : at + "." + name, out path)) return false;
                }
                return true;
            default:
                return true;
        }
    }

    private static bool Readable(Action read)
    {
        try { read(); return true; }
        catch (InvalidOperationException) { return false; }
    }
}
