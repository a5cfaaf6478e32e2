/*
 * Translates key bindings between three forms: the live ActionBindings, one line of text, and the
 * "keys" object of the settings JSON. Of turns bindings into text and Write puts that text into
 * JSON; on the way back Read turns JSON into text and Apply hands it to the bindings. Read refuses
 * the whole object over one bad name, while Apply skips what it cannot use and goes on. Both look
 * controls up through ControlNamed, the reverse of the private NameOf.
 */
using System.Text;
using System.Text.Json;
using Quillstorm.Desktop.Backend;
using Quillstorm.Engine;
using Raylib_cs;

namespace Quillstorm.Desktop.Settings;

/// <summary>
/// The key bindings as the settings file keeps them: each action's keys by name ("F11", "Escape") and pad buttons
/// as "Pad" and theirs ("PadRightFaceRight"), in a text the settings record can compare:
/// "stepBack=Escape,PadRightFaceRight;confirm=Enter".
/// </summary>
internal static class BindingText
{
    private const string PadPrefix = "Pad";

    /// <summary>
    /// StepBack becomes "stepBack". This spelling is matched exactly when a file is read, so
    /// renaming a GameAction member makes Read refuse files that hold the old name.
    /// </summary>
    public static string NameOf(GameAction action) => JsonNamingPolicy.CamelCase.ConvertName(action.ToString());

    private static string NameOf(Control c) =>
        c.Kind == ControlKind.Key ? ((KeyboardKey)c.Code).ToString() : PadPrefix + ((GamepadButton)c.Code).ToString();

    private static Control? ControlNamed(string name)
    {
        // "PadRightFaceRight" is looked up as "RightFaceRight". TryParse also accepts numbers that
        // belong to no member, hence the IsDefined test.
        if (name.StartsWith(PadPrefix, StringComparison.Ordinal)
            && Enum.TryParse<GamepadButton>(name[PadPrefix.Length..], ignoreCase: false, out var button)
            && Enum.IsDefined(button) && button != GamepadButton.Unknown)
            return RaylibBindings.Of(button);
        // TryParse would take "65" as the key with that code, A; the digit test keeps plain
        // numbers out.
        if (Enum.TryParse<KeyboardKey>(name, ignoreCase: false, out var key) && Enum.IsDefined(key) && key != KeyboardKey.Null
            && !name.All(char.IsAsciiDigit))
            return RaylibBindings.Of(key);
        return null;
    }

    /// <summary>Every action's controls now, in the record's text.</summary>
    public static string Of(ActionBindings bindings)
    {
        // Actions come in enum order, so equal bindings give equal text and a comparison of
        // settings sees no change.
        var sb = new StringBuilder();
        foreach (var action in Enum.GetValues<GameAction>())
        {
            if (sb.Length > 0) sb.Append(';');
            // An action without controls is still written, as "stepBack=", so that Apply clears it
            // instead of leaving its present keys.
            sb.Append(NameOf(action)).Append('=');
            var controls = bindings.Of(action);
            for (int i = 0; i < controls.Length; i++)
            {
                if (i > 0) sb.Append(',');
                sb.Append(NameOf(controls[i]));
            }
        }
        return sb.ToString();
    }

    /// <summary>Gives each action the file's controls; one another action already holds is left out with a line.</summary>
    public static void Apply(string text, ActionBindings bindings, Log log)
    {
        foreach (var entry in text.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = entry.Split('=');
            // Find returns the enum's zero value when nothing matches, so the name is compared
            // once more to tell a real match from that.
            if (parts.Length != 2 || Array.Find(Enum.GetValues<GameAction>(), a => NameOf(a) == parts[0]) is var action && NameOf(action) != parts[0])
                continue;
            // The loop walks a copy because Unbind changes the bindings being listed.
            foreach (var old in bindings.Of(action).ToArray()) bindings.Unbind(old);
            foreach (var name in parts[1].Split(',', StringSplitOptions.RemoveEmptyEntries))
            {
                if (ControlNamed(name) is not { } control) continue;
                if (bindings.Rebind(action, control) is { } holder)
                    log.Error($"window settings: {name} is bound to both {NameOf(holder)} and {NameOf(action)}; {NameOf(action)} goes without it");
            }
        }
    }

    /// <summary>The file's "keys" object as the record's text; null when it is not one this reads whole.</summary>
    public static string? Read(JsonElement v)
    {
        if (v.ValueKind != JsonValueKind.Object) return null;
        var sb = new StringBuilder();
        foreach (var entry in v.EnumerateObject())
        {
            // The same second comparison as in Apply, but here an unknown action rejects the whole
            // object.
            if (Array.Find(Enum.GetValues<GameAction>(), a => NameOf(a) == entry.Name) is var action && NameOf(action) != entry.Name) return null;
            if (entry.Value.ValueKind != JsonValueKind.Array) return null;
            if (sb.Length > 0) sb.Append(';');
            sb.Append(entry.Name).Append('=');
            bool first = true;
            foreach (var item in entry.Value.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.String || item.GetString() is not { } name || ControlNamed(name) is null) return null;
                if (!first) sb.Append(',');
                sb.Append(name);
                first = false;
            }
        }
        return sb.ToString();
    }

    /// <summary>
    /// Adds a named property, so the writer must already be inside an open object. Names are copied
    /// from the text unchecked.
    /// </summary>
    public static void Write(string text, Utf8JsonWriter w)
    {
        w.WriteStartObject("keys");
        foreach (var entry in text.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = entry.Split('=');
            if (parts.Length != 2) continue;
            w.WriteStartArray(parts[0]);
            foreach (var name in parts[1].Split(',', StringSplitOptions.RemoveEmptyEntries)) w.WriteStringValue(name);
            w.WriteEndArray();
        }
        w.WriteEndObject();
    }
}
