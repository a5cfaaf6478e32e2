/*
 * Finds test classes that touch the game's shared state without being in a collection that takes
 * turns, by reading their compiled method bodies through reflection. The first test picks out the
 * test classes, drops those in an accepted collection and asks one GameReach why each of the rest
 * reaches the game; a non-null reason fails the test. GameReach goes from a type to its methods,
 * from each method to the members its IL names, and on into methods of this assembly. The second
 * test runs the same search over the small classes in Samples, whose answers are known.
 */
using System.Reflection;
using System.Reflection.Emit;
using Quillstorm.Engine;

namespace Quillstorm.Tests;

/// <summary>
/// A test class that drives the game but forgets <c>[Collection(GameState.Name)]</c> runs beside the others and
/// fails now and then, somewhere else. This reads every test class's code (and the helpers it calls in this
/// assembly) and names the ones that reach the game's shared state from outside the collection.
/// </summary>
public sealed class GameStateGuardTests
{
    /// <summary>
    /// The edge of the search: base classes and called methods are followed only while they belong
    /// to this assembly.
    /// </summary>
    private static readonly Assembly Tests = typeof(GameState).Assembly;

    // Collections that already run alone are as safe as the game's own.
    private static readonly HashSet<string> TakingTurns = new(StringComparer.Ordinal) { GameState.Name, "PointerDrivenWindow" };

    [Fact]
    public void Every_test_class_that_drives_the_game_takes_its_turn_in_the_game_state_collection()
    {
        // One instance serves the whole scan, so a helper shared by many classes is read once and
        // then answered from its cache.
        var reach = new GameReach();
        var strays = Tests.GetTypes()
            .Where(IsTestClass)
            .Where(t => !TakingTurns.Contains(CollectionOf(t) ?? ""))
            .Select(t => (Type: t, Why: reach.Why(t)))
            .Where(s => s.Why is not null)
            .Select(s => $"{s.Type.FullName}: {s.Why}")
            .ToList();
        Assert.True(strays.Count == 0, "add [Collection(GameState.Name)] to:\n" + string.Join("\n", strays));
    }

    [Theory]
    // class                                   drives the game
    [InlineData(typeof(Samples.Booting), true)]
    [InlineData(typeof(Samples.SettingGameStatics), true)]
    [InlineData(typeof(Samples.ThroughAHelper), true)]
    [InlineData(typeof(Samples.InALambda), true)]
    [InlineData(typeof(Samples.EngineOnly), false)]
    public void The_guard_sees_the_game_reached_directly_through_helpers_and_lambdas_and_nothing_else(Type sample, bool drives) =>
        Assert.Equal(drives, new GameReach().Why(sample) is not null);

    /// <summary>
    /// Theories count too, because TheoryAttribute derives from FactAttribute. The Samples classes
    /// are nested and carry no test attributes, so the real scan passes over them.
    /// </summary>
    private static bool IsTestClass(Type t) =>
        t is { IsClass: true, IsAbstract: false } && !t.IsNested
        && t.GetMethods(BindingFlags.Public | BindingFlags.Instance).Any(m => m.IsDefined(typeof(FactAttribute), inherit: true));

    /// <summary>
    /// Reads the name from metadata on the class itself, without looking at its base classes. A
    /// class with no attribute gives null, which the caller turns into "", a name not in
    /// TakingTurns.
    /// </summary>
    private static string? CollectionOf(Type t) =>
        t.GetCustomAttributesData().FirstOrDefault(a => a.AttributeType == typeof(CollectionAttribute))?.ConstructorArguments[0].Value as string;

    /// <summary>Whether code reaches the game: registers its scenes, or reads or writes a mutable static of the game.</summary>
    private sealed class GameReach
    {
        /// <summary>
        /// A static field or setter counts only if its declaring type lives in one of these
        /// assemblies.
        /// </summary>
        private static readonly Assembly[] Game =
        [
            typeof(Quillstorm.Game.Texts).Assembly, typeof(Quillstorm.Content.Boot).Assembly, typeof(Quillstorm.Desktop.LaunchOptions).Assembly,
        ];

        /// <summary>
        /// The reason found for each method. Null means either that nothing was found or that the
        /// method is still being read further up the call stack.
        /// </summary>
        private readonly Dictionary<MethodBase, string?> _seen = new();

        public string? Why(Type type)
        {
            // xunit builds a class's fixtures itself, out of sight of its code.
            var fixtures = type.GetInterfaces()
                .Where(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IClassFixture<>))
                .Select(i => i.GetGenericArguments()[0]);
            // MethodsOf returns declared methods only, so inherited code is reached by climbing
            // here. Fixtures are listed again at each level, but the cache answers for them.
            for (var t = type; t is not null && t.Assembly == Tests; t = t.BaseType)
                foreach (var method in fixtures.Prepend(t).Distinct().SelectMany(MethodsOf))
                    if (Why(method) is { } why) return why;
            return null;
        }

        private static IEnumerable<MethodBase> MethodsOf(Type type)
        {
            const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
            // Lambdas, local functions' closures and async bodies are nested types of the class.
            return type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All))
                .Concat(type.GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic).SelectMany(MethodsOf));
        }

        /// <summary>
        /// Searches depth first and stops at the first reason, building the text on the way back:
        /// ThroughAHelper.Run names Helper.Open, which names RegisterScenes, giving "through
        /// Helper.Open: registers the game's scenes".
        /// </summary>
        private string? Why(MethodBase method)
        {
            if (_seen.TryGetValue(method, out var known)) return known;
            _seen[method] = null; // a call back into a method on the way is no news
            string? why = null;
            foreach (var member in MembersUsedBy(method))
            {
                // The first matching arm wins. A method counts when it is named, even if only
                // passed as a delegate, and a field counts for a read as well as a write. Readonly
                // and const fields are left out, and a static property counts only through its
                // setter.
                why = member switch
                {
                    MethodBase { Name: "RegisterScenes" } m when m.DeclaringType == typeof(Quillstorm.Content.Boot) => "registers the game's scenes",
                    FieldInfo { IsStatic: true, IsInitOnly: false, IsLiteral: false } f when Game.Contains(f.DeclaringType!.Assembly) =>
                        $"uses the game's static {f.DeclaringType.Name}.{f.Name}",
                    MethodInfo { IsStatic: true, IsSpecialName: true } m when m.Name.StartsWith("set_", StringComparison.Ordinal)
                        && Game.Contains(m.DeclaringType!.Assembly) => $"sets the game's static {m.DeclaringType.Name}.{m.Name[4..]}",
                    MethodBase m when m.DeclaringType?.Assembly == Tests && Why(m) is { } inner => $"through {m.DeclaringType.Name}.{m.Name}: {inner}",
                    _ => null,
                };
                if (why is not null) break;
            }
            _seen[method] = why;
            return why;
        }

        /// <summary>
        /// Opcodes indexed by their byte; the second table holds those that follow a 0xfe prefix,
        /// indexed by the byte after it.
        /// </summary>
        private static readonly OpCode[] OneByte = new OpCode[0x100];
        private static readonly OpCode[] TwoByte = new OpCode[0x100];

        static GameReach()
        {
            foreach (var field in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
            {
                var code = (OpCode)field.GetValue(null)!;
                // Value is a signed short, so ceq (0xfe01) comes out negative. The cast keeps its
                // bits, and the mask below then leaves index 1.
                ushort value = unchecked((ushort)code.Value);
                if (code.Size == 1) OneByte[value] = code;
                else TwoByte[value & 0xff] = code;
            }
        }

        /// <summary>The methods, fields and types one method's body names.</summary>
        private static IEnumerable<MemberInfo> MembersUsedBy(MethodBase method)
        {
            byte[]? il;
            // Abstract and extern methods have no body, so they yield no members, as do methods
            // whose body reflection refuses to give.
            try { il = method.GetMethodBody()?.GetILAsByteArray(); }
            catch (Exception e) when (e is InvalidOperationException or NotSupportedException) { il = null; }
            if (il is null) yield break;
            // Tokens inside generic code may refer to type parameters, which can be resolved only
            // with these arguments.
            var typeArgs = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
            var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
            int at = 0;
            while (at < il.Length)
            {
                // For a prefixed opcode the index moves on to the second byte, so the increment
                // below lands on the operand in both cases.
                var code = il[at] == 0xfe ? TwoByte[il[++at]] : OneByte[il[at]];
                at++;
                // Operand length in bytes. It must be exact, or every later instruction is read
                // from the wrong place. A switch holds a count and one four-byte offset per
                // target: three targets take 4 + 12 = 16.
                int operand = code.OperandType switch
                {
                    OperandType.InlineNone => 0,
                    OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
                    OperandType.InlineVar => 2,
                    OperandType.InlineI8 or OperandType.InlineR => 8,
                    OperandType.InlineSwitch => 4 + 4 * BitConverter.ToInt32(il, at),
                    _ => 4,
                };
                if (code.OperandType is OperandType.InlineMethod or OperandType.InlineField or OperandType.InlineTok or OperandType.InlineType)
                {
                    // Declared outside the try because C# forbids yield return inside a try that
                    // has a catch.
                    MemberInfo? member;
                    try { member = method.Module.ResolveMember(BitConverter.ToInt32(il, at), typeArgs, methodArgs); }
                    catch (Exception e) when (e is ArgumentException or BadImageFormatException or TypeLoadException) { member = null; }
                    // A token that can't be resolved is skipped, and reading goes on at the next
                    // instruction.
                    if (member is not null) yield return member;
                }
                at += operand;
            }
        }
    }
}

/// <summary>Small classes with the faults the guard must see, and one it must leave alone.</summary>
internal static class Samples
{
    public sealed class Booting
    {
        public void Run() { using var runner = new HeadlessRunner(Quillstorm.Content.Boot.RegisterScenes); }
    }

    public sealed class SettingGameStatics
    {
        public void Run() => Quillstorm.Game.GameManager.lvlNumber = 3;
    }

    public sealed class ThroughAHelper
    {
        public void Run() => Helper.Open();
    }

    /// <summary>
    /// Run only returns the lambda; the assignment sits in a method of a nested class, which the
    /// search must enter.
    /// </summary>
    public sealed class InALambda
    {
        public Action Run() => () => Quillstorm.Game.GameManager.isCameFromStarting = true;
    }

    /// <summary>
    /// Starts a runner without the game's scenes, so the search must return null here.
    /// </summary>
    public sealed class EngineOnly
    {
        public void Run() { using var runner = new HeadlessRunner(); runner.Step(); }
    }

    private static class Helper
    {
        public static void Open() { using var runner = new HeadlessRunner(Quillstorm.Content.Boot.RegisterScenes); }
    }
}
