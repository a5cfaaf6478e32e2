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
    public static bool AllTextValid(JsonElement element, out string path)
    {
        var found = FirstInvalid(element);
        path = found is null ? "" : found.StartsWith('.') ? found[1..] : found;
        return found is null;
    }

    // The path is built on the way back out, so a valid document costs no strings beyond its own.
    private static string? FirstInvalid(JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.String:
                return IsValid(element) ? null : "";
            case JsonValueKind.Array:
                int i = 0;
                foreach (var item in element.EnumerateArray())
                {
                    if (FirstInvalid(item) is { } inner) return "[" + i.ToString(CultureInfo.InvariantCulture) + "]" + inner;
                    i++;
                }
                return null;
            case JsonValueKind.Object:
                foreach (var property in element.EnumerateObject())
                {
                    string name;
                    try { name = property.Name; }
                    catch (InvalidOperationException) { return ".(a member name)"; }
                    if (FirstInvalid(property.Value) is { } inner) return "." + name + inner;
                }
                return null;
            default:
                return null;
        }
    }

    private static bool IsValid(JsonElement element)
    {
        if (element.ValueKind != JsonValueKind.String) return true;
        try { element.GetString(); return true; }
        catch (InvalidOperationException) { return false; }
    }
}
