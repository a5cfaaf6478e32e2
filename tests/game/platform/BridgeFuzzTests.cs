/*
 * Sends the bridge 100,000 generated messages, from random characters to almost valid JSON, and
 * requires that none throws and that a known good message still arrives after each thousand.
 * Message picks one of ten generators by index, and several of them draw on the shared tables of
 * fragments, values and member names. One Random with a fixed seed feeds them all, so a failure
 * repeats as long as the order and number of draws stay the same.
 */
using System.Globalization;
using System.Text;
using Quillstorm.Game;
using Xunit.Abstractions;

namespace Quillstorm.Tests.Game.Platform;

[Collection(GameState.Name)]
public sealed class BridgeFuzzTests(ITestOutputHelper output)
{
    /// <summary>
    /// Splice joins these with no regard for syntax. Surrogates appear both as raw characters and
    /// as JSON escapes, because the two take different ways through a parser.
    /// </summary>
    private static readonly string[] Fragments =
    [
        "{", "}", "[", "]", ":", ",", "\"", "\\", "\"type\"", "\"msg\"", "7", "6", "-1", "1e309", "0.5", "true", "null",
        "\"\\u0000\"", "\"\\ud800\"", "\"\\udc00\"", "\u0000", "\ud800", "\udfff", "\uffff", "汉", "😀", " ", "\n", "{\"propNumber\":", "\"propType\"",
    ];

    // Every kind of JSON value, among them the hostile ones: lone surrogates, nulls, numbers no integer holds.
    private static readonly string[] Values =
    [
        "null", "true", "false", "[]", "{}", "1.5", "-0", "1e400", "-1e400", "\"\"", "\"x\"", "[[[[]]]]", "{\"a\":{\"b\":1}}",
        "99999999999999999999", "2147483648", "-2147483649", "\"99999999999\"", "\"7 \"", "\" 7\"", "\"0x7\"", "\"+7\"",
        "\"\\ud800\"", "\"\\udc00x\"", "\"a\\ud800\\ud800\"", "\"\\u0000\"", "\"1\\u0000\"", "\"😀\"", "\"\\ud83d\\ude00\"",
    ];

    /// <summary>
    /// Already quoted for JSON. HostileMembers draws with repetition, so one object may hold "type"
    /// or "msg" twice.
    /// </summary>
    private static readonly string[] Names = ["\"type\"", "\"msg\"", "\"\\ud800\"", "\"ty\\u0000pe\"", "\"\"", "\"propNumber\""];

    [Fact]
    public void A_hundred_thousand_hostile_messages_never_throw_and_the_bridge_answers_after_every_thousand()
    {
        const int Batches = 100, PerBatch = 1000;
        using var scene = new BridgeScene();
        // Rejected messages are logged, and echoing them would flood standard error.
        scene.Runner.World.Log.EchoToStandardError = false;
        var random = new Random(20240101);
        long characters = 0;
        int dispatched = 0;
        for (int batch = 0; batch < Batches; batch++)
        {
            for (int i = 0; i < PerBatch; i++)
            {
                var message = Message(random, i);
                characters += message.Length;
                // Catches the exception so that the failure can name the message's number and a
                // preview of its text.
                var error = Record.Exception(() => scene.Send(message));
                Assert.True(error is null, $"message {batch * PerBatch + i} threw {error}: {MarReceive.Preview(message)}");
            }
            // Count first, then clear: the total is only reported, while the empty list lets the
            // next check demand exactly one call.
            dispatched += scene.Calls.List.Count;
            scene.Calls.List.Clear();
            scene.Send("""{"type":7,"msg":"1"}""");
            Assert.Equal(["RewardVideo(1)"], scene.Calls.List);
            scene.Calls.List.Clear();
        }

        // The redeem payload is JSON inside a JSON string, so this shows that the inner parsing
        // also still works after the whole run.
        scene.Send("""{"type":6,"msg":"{\"propNumber\":1,\"propType\":\"bow\",\"msg\":\"ok\"}"}""");
        Assert.Equal(["onRedeemResult(1,bow,ok)"], scene.Calls.List);
        TestFigures.Report(output, "bridge-fuzz", string.Create(CultureInfo.InvariantCulture,
            $"bridge fuzz: {Batches * PerBatch} messages ({characters / 1_000_000.0:0.0} M characters), {dispatched} reached a listener, none threw; answered a valid message after each of {Batches} batches"));
    }

    /// <summary>
    /// The index runs from 0 to 999 in each batch, so each generator gets 100 messages per batch.
    /// Nesting may reach 4,999 levels when i % 100 is 2 and at most 39 otherwise. Indexes 3 and 503
    /// carry a payload of 60,000 to 69,999 characters.
    /// </summary>
    private static string Message(Random r, int i) => (i % 10) switch
    {
        0 => RandomText(r, r.Next(0, 200)),
        1 => Truncated(r, WellFormed(r)),
        2 => Nested(r, r.Next(1, i % 100 == 2 ? 5000 : 40)),
        3 => i % 500 == 3 ? "{\"type\":7,\"msg\":\"" + new string('a', r.Next(60_000, 70_000)) + "\"}" : Splice(r),
        4 => WrongTypes(r),
        5 => Splice(r),
        6 => RedeemWith(r),
        7 => EveryCodeWithWrongPayload(r),
        8 => HostileMembers(r),
        _ => WellFormed(r),
    };

    private static string RandomText(Random r, int length)
    {
        var chars = new char[length];
        // The upper bound is exclusive, so this covers each UTF-16 unit from 0 to 0xFFFF, unpaired
        // surrogates included.
        for (int i = 0; i < length; i++) chars[i] = (char)r.Next(0, 0x10000);
        return new string(chars);
    }

    /// <summary>
    /// Gives -3 to 11, so codes on both sides of the handled ones turn up.
    /// </summary>
    private static string Code(Random r) => r.Next(-3, 12).ToString(CultureInfo.InvariantCulture);

    private static string WellFormed(Random r) => "{\"type\":" + Code(r) + ",\"msg\":\"" + r.Next(0, 3).ToString(CultureInfo.InvariantCulture) + "\"}";

    /// <summary>
    /// Keeps at most Length - 1 characters, so the closing brace is always lost.
    /// </summary>
    private static string Truncated(Random r, string text) => text[..r.Next(0, text.Length)];

    /// <summary>
    /// Brackets always balance around a 7: depth 2 gives [[7]] or {"type":{"type":7}}. Depth alone
    /// is what strains the parser.
    /// </summary>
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

    private static string Value(Random r) => Values[r.Next(Values.Length)];

    private static string WrongTypes(Random r) => "{\"type\":" + Value(r) + ",\"msg\":" + Value(r) + "}";

    // A real code with a payload of any type, so each handler sees what it does not expect.
    private static string EveryCodeWithWrongPayload(Random r) => "{\"type\":" + (r.Next(2) == 0 ? Code(r) : "\"" + Code(r) + "\"") + ",\"msg\":" + Value(r) + "}";

    private static string HostileMembers(Random r)
    {
        var sb = new StringBuilder("{");
        int n = r.Next(1, 5);
        for (int i = 0; i < n; i++) sb.Append(i > 0 ? "," : "").Append(Names[r.Next(Names.Length)]).Append(':').Append(Value(r));
        return sb.Append('}').ToString();
    }

    private static string Splice(Random r)
    {
        var sb = new StringBuilder();
        int n = r.Next(1, 40);
        for (int i = 0; i < n; i++) sb.Append(Fragments[r.Next(Fragments.Length)]);
        return sb.ToString();
    }

    private static string RedeemWith(Random r)
    {
        string inner = r.Next(4) switch
        {
            0 => "{\"propNumber\":" + Value(r) + ",\"propType\":" + Value(r) + ",\"msg\":" + Value(r) + "}",
            1 => Splice(r),
            2 => HostileMembers(r),
            _ => Nested(r, r.Next(1, 50)),
        };
        // Serializing the inner text keeps the outer message valid JSON, so the damage reaches the
        // redeem parsing and is not stopped earlier.
        return "{\"type\":6,\"msg\":" + System.Text.Json.JsonSerializer.Serialize(inner) + "}";
    }
}
