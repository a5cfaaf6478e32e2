using System.Globalization;
using System.Text;
using Quillstorm.Game;

namespace Quillstorm.Tests.Game.Platform;

public sealed class BridgeFuzzTests
{
    private static readonly string[] Fragments =
    [
        "{", "}", "[", "]", ":", ",", "\"", "\\", "\"type\"", "\"msg\"", "7", "6", "-1", "1e309", "0.5", "true", "null",
        "\"\\u0000\"", "\"\\ud800\"", "\u0000", "\ud800", "\uffff", "汉", " ", "\n", "{\"propNumber\":", "\"propType\"",
    ];

    [Fact]
    public void Twenty_thousand_malformed_messages_never_throw_and_the_bridge_still_works_after()
    {
        using var scene = new BridgeScene();
        scene.Runner.World.Log.EchoToStandardError = false;
        var random = new Random(20240101);
        for (int i = 0; i < 20_000; i++)
        {
            var message = Message(random, i % 8);
            var error = Record.Exception(() => scene.Send(message));
            Assert.True(error is null, $"message {i} threw {error}: {MarReceive.Preview(message)}");
        }

        scene.Calls.List.Clear();
        scene.Send("""{"type":7,"msg":"1"}""");
        scene.Send("""{"type":6,"msg":"{\"propNumber\":1,\"propType\":\"bow\",\"msg\":\"ok\"}"}""");
        Assert.Equal(["RewardVideo(1)", "onRedeemResult(1,bow,ok)"], scene.Calls.List);
    }

    private static string Message(Random r, int kind) => kind switch
    {
        0 => RandomText(r, r.Next(0, 200)),
        1 => Truncated(r, WellFormed(r)),
        2 => Nested(r, r.Next(1, 5000)),
        3 => "{\"type\":7,\"msg\":\"" + new string('a', r.Next(60_000, 70_000)) + "\"}",
        4 => WrongTypes(r),
        5 => Splice(r),
        6 => RedeemWith(r),
        _ => WellFormed(r),
    };

    private static string RandomText(Random r, int length)
    {
        var chars = new char[length];
        for (int i = 0; i < length; i++) chars[i] = (char)r.Next(0, 0x10000);
        return new string(chars);
    }

    private static string WellFormed(Random r) =>
        "{\"type\":" + r.Next(-3, 12).ToString(CultureInfo.InvariantCulture) + ",\"msg\":\"" + r.Next(0, 3).ToString(CultureInfo.InvariantCulture) + "\"}";

    private static string Truncated(Random r, string text) => text[..r.Next(0, text.Length)];

    private static string Nested(Random r, int depth)
    {
        string open = r.Next(2) == 0 ? "[" : "{\"type\":";
        string close = open == "[" ? "]" : "}";
        var sb = new StringBuilder();
        for (int i = 0; i < depth; i++) sb.Append(open);
        sb.Append('7');
        for (int i = 0; i < depth; i++) sb.Append(close);
        return sb.ToString();
    }

    private static readonly string[] Values =
        ["null", "true", "false", "[]", "{}", "1.5", "-0", "1e400", "\"\"", "\"x\"", "[[[[]]]]", "{\"a\":{\"b\":1}}", "99999999999999999999"];

    private static string WrongTypes(Random r) =>
        "{\"type\":" + Values[r.Next(Values.Length)] + ",\"msg\":" + Values[r.Next(Values.Length)] + "}";

    private static string Splice(Random r)
    {
        var sb = new StringBuilder();
        int n = r.Next(1, 40);
        for (int i = 0; i < n; i++) sb.Append(Fragments[r.Next(Fragments.Length)]);
        return sb.ToString();
    }

    private static string RedeemWith(Random r)
    {
        string inner = r.Next(3) switch
        {
            0 => "{\"propNumber\":" + Values[r.Next(Values.Length)] + ",\"propType\":" + Values[r.Next(Values.Length)] + ",\"msg\":" + Values[r.Next(Values.Length)] + "}",
            1 => Splice(r),
            _ => Nested(r, r.Next(1, 50)),
        };
        return "{\"type\":6,\"msg\":" + System.Text.Json.JsonSerializer.Serialize(inner) + "}";
    }
}
