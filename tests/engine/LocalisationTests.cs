/*
 * Checks how a world turns text keys into shown sentences: the chosen language first, then the
 * Chinese of zh.json, then the key itself, with a log line for what had to fall back. xUnit builds
 * a new instance for each case, so a case has its own runner, log and text folder. The constructor
 * writes zh.json and points the world's Localisation at it; a test then switches language with
 * Loc.Use, handing over a table or letting it read en.json from the folder. The second class
 * checks how locale variables pick a language.
 */
using Quillstorm.Engine;

namespace Quillstorm.Tests.Engine;

public sealed class LocalisationTests : IDisposable
{
    private readonly HeadlessRunner _runner = new();
    private Localisation Loc => _runner.World.Localisation;
    // The world's text folder: the Chinese every language falls back to, and room for the tests' other files.
    private readonly string _folder;

    /// <summary>
    /// The folder lies one level below the preferences directory, which the test with "../en"
    /// depends on. zh.json is written before Loc.Folder is set, so the first text asked for finds
    /// it.
    /// </summary>
    public LocalisationTests()
    {
        _folder = Path.Combine(_runner.PreferencesDirectory, "text");
        Directory.CreateDirectory(_folder);
        // "absent" and "broken" carry the same Chinese as "hit", so a test can tell a fallback by
        // its sentence. "nowhere" has no entry here, which makes it the key that falls all the way
        // through to itself.
        File.WriteAllText(Path.Combine(_folder, "zh.json"), """
            { "hit": "射中 {0} 个标靶", "absent": "射中 {0} 个标靶", "broken": "射中 {0} 个标靶", "medal": "金牌", "record": "{0} 新纪录" }
            """);
        Loc.Folder = _folder;
    }

    /// <summary>
    /// Kept in step with zh.json: "absent" has no entry here, and "broken" asks for {1} although
    /// its callers pass one argument, whose index is 0. The fallback tests need both gaps. The
    /// table is shared by the tests, so one that needs other entries copies it first.
    /// </summary>
    private static readonly Dictionary<string, string> English = new()
    {
        ["hit"] = "Hit {0} targets",
        ["medal"] = "Gold",
        ["record"] = "{0}, new record",
        ["broken"] = "Hit {1} targets",
    };

    public void Dispose() => _runner.Dispose();

    [Fact]
    public void A_fresh_world_speaks_chinese_from_its_file()
    {
        Assert.Equal(Language.Chinese, Loc.Language);
        Assert.Equal("射中 3 个标靶", Loc.Resolve(new LocalText("hit", 3)));
        Assert.Empty(_runner.LogLines);
    }

    [Theory]
    // language  key        shows           the log's one line names
    [InlineData("en", "medal", "Gold", null)]
    [InlineData("en", "hit", "射中 3 个标靶", "'hit' is missing from en.json; showing the Chinese")]
    [InlineData("en", "nowhere", "nowhere", "'nowhere' is missing from en.json; showing the key")]
    [InlineData("zh", "nowhere", "nowhere", "'nowhere' is missing from zh.json; showing the key")]
    public void A_text_falls_back_from_its_language_to_chinese_to_its_key_and_says_so_once(string language, string key, string shown, string? logged)
    {
        // The Chinese row is handed a table too, so its miss on "nowhere" is a miss in the current
        // language itself. The English table has just "medal", which leaves "hit" to be found in
        // zh.json.
        Loc.Use(language, language == Language.Chinese ? new Dictionary<string, string> { ["medal"] = "金牌" } : new() { ["medal"] = "Gold" });
        var text = key == "hit" ? new LocalText(key, 3) : new LocalText(key);

        Assert.Equal(shown, Loc.Resolve(text));
        // Resolved a second time so that the single-line assertion below also proves the fallback
        // is reported once and not on each resolve.
        Assert.Equal(shown, Loc.Resolve(text));
        if (logged is null) Assert.Empty(_runner.LogLines);
        else Assert.Single(_runner.LogLines, l => l.Contains(logged, StringComparison.Ordinal));
    }

    [Fact]
    public void Texts_resolve_whole_sentences_with_nested_texts_in_the_same_language()
    {
        Loc.Use(Language.English, English);
        // A text may be the argument of another text. The inner one resolves first in the current
        // language, "medal" to "Gold", and then fills {0} of "{0}, new record".
        var record = new LocalText("record", new LocalText("medal"));

        Assert.Equal("Hit 12 targets", Loc.Resolve(new LocalText("hit", 12)));
        Assert.Equal("Gold, new record", Loc.Resolve(record));
    }

    [Theory]
    // key       reason in the log
    [InlineData("absent", "missing from en.json")]
    [InlineData("broken", "placeholders")]
    public void A_missing_or_unfit_translation_shows_the_fallback_and_says_so_once(string key, string reason)
    {
        // With the argument 4, "absent" finds no English entry and "broken" finds one whose {1}
        // has no argument to fill it. Both must end at the Chinese sentence instead of throwing or
        // showing a half-filled one.
        Loc.Use(Language.English, English);
        var text = new LocalText(key, 4);

        Assert.Equal("射中 4 个标靶", Loc.Resolve(text));
        Assert.Equal("射中 4 个标靶", Loc.Resolve(text));
        Assert.Single(_runner.LogLines, l => l.Contains(key, StringComparison.Ordinal) && l.Contains(reason, StringComparison.Ordinal));
    }

    [Fact]
    public void A_text_outside_any_world_reads_the_shipped_chinese_and_an_unknown_key_reads_as_itself()
    {
        // The results leave the thread through captured locals, which may be read once Join has
        // returned. ToString is used because there is no world whose Localisation could resolve
        // the text. The expected title comes from the shipped Chinese, not from this class's
        // zh.json, so it changes with that text.
        string? title = null, unknown = null;
        // A thread of its own runs no world.
        var thread = new Thread(() =>
        {
            title = new LocalText("common.play").ToString();
            unknown = new LocalText("no.such.key", 3).ToString();
        });
        thread.Start();
        thread.Join();

        Assert.Equal("开始游戏", title);
        Assert.Equal("no.such.key", unknown);
    }

    [Fact]
    public void A_label_with_no_text_of_its_own_yet_is_not_reported_missing()
    {
        Loc.Use(Language.English, English);

        // The log is what tells this case from an unknown key: that one is shown as itself too,
        // but is reported as missing.
        Assert.Equal("", Loc.Resolve(new LocalText("")));
        Assert.DoesNotContain(_runner.LogLines, l => l.Contains("missing", StringComparison.Ordinal));
    }

    [Fact]
    public void A_label_follows_every_switch_until_a_plain_value_replaces_it()
    {
        var label = new SceneObject("Label").AddComponent<Text>();
        // Local is set once. The later checks read Value right after Loc.Use, so the label must
        // follow the switch without being assigned again.
        label.Local = new LocalText("hit", 2);
        Assert.Equal("射中 2 个标靶", label.Value);

        Loc.Use(Language.English, English);
        Assert.Equal("Hit 2 targets", label.Value);
        Loc.Use(Language.Chinese);
        Assert.Equal("射中 2 个标靶", label.Value);

        label.Value = "12/20";
        // This really changes the language, from Chinese to English: a label still bound to its
        // text would now read "Hit 2 targets" instead of the plain value.
        Loc.Use(Language.English, English);
        Assert.Equal("12/20", label.Value);
        Assert.Null(label.Local);
    }

    /// <summary>
    /// In "spread" the doubled braces stand for literal ones and {1} takes the second value, giving
    /// "{spread} 2.5 cm". "broken" asks for {2} when just 0 and 1 exist, and "stray" ends in an
    /// unpaired brace, so both are unfit.
    /// </summary>
    [Theory]
    // sentence            shows, with 7 and 2.5 written in place
    [InlineData("hit", "Hit 7 targets")]
    [InlineData("spread", "{spread} 2.5 cm")]
    [InlineData("record", "Gold, new record")]
    // Unfit sentences go the way a kept text goes: the Chinese, and one line in the log.
    [InlineData("broken", "射中 7 个标靶")]
    [InlineData("stray", "射中 7 个标靶")]
    public void A_sentence_written_in_place_reads_as_its_text_would_and_a_new_value_makes_no_string(string key, string shown)
    {
        File.WriteAllText(Path.Combine(_folder, "zh.json"), """
            { "hit": "射中 {0} 个标靶", "broken": "射中 {0} 个标靶", "stray": "射中 {0} 个标靶", "spread": "{0}", "record": "{0}" }
            """);
        // A copy, so the shared table keeps its own "broken". "medal" is not in the zh.json
        // written above, so the "Gold" used for "record" has to come from this table.
        Loc.Use(Language.English, new Dictionary<string, string>(English) { ["spread"] = "{{spread}} {1} cm", ["stray"] = "Hit {0} targets}", ["broken"] = "Hit {2} targets" });
        var label = new SceneObject("Label").AddComponent<Text>();
        var sentence = new Sentence(key, 2);
        // The declared type matters: a string and an int have no common type, and each branch
        // converts to TextArg because that is the target. With var this would not compile.
        TextArg first = key == "record" ? Loc.Resolve(new LocalText("medal")) : 7;

        label.Write(sentence, first, TextArg.Tenths(2.5f));
        Assert.Equal(shown, label.Value);
        if (key is "broken" or "stray") Assert.Single(_runner.LogLines, l => l.Contains($"'{key}'", StringComparison.Ordinal));
        if (key is "broken" or "stray") return;
        // Writes other values first and then the starting ones, so each call changes the sentence
        // twice and cannot pass by noticing an unchanged value. Ending on the starting values is
        // what lets the last assertion expect the same sentence again.
        void Rewrite()
        {
            label.Write(sentence, 8, TextArg.Tenths(3.5f));
            label.Write(sentence, first, TextArg.Tenths(2.5f));
        }
        // Past the calls that make these methods hot: their compiling may allocate once.
        for (int i = 0; i < 100; i++) Rewrite();
        Allocations.AssertNone(Rewrite, attempts: 10);
        Assert.Equal(shown, label.Value);
    }

    [Theory]
    // file content                         what the log names
    [InlineData(null, "cannot read")]
    [InlineData("{ \"hit\": ", "cannot read")]
    [InlineData("[\"Hit\"]", "not a JSON object")]
    [InlineData("{ \"hit\": 3, \"medal\": \"Gold\" }", "not a string")]
    public void A_missing_or_broken_language_file_keeps_every_text_readable(string? content, string logged)
    {
        var folder = _folder;
        if (content is not null) File.WriteAllText(Path.Combine(folder, "en.json"), content);

        Loc.Use(Language.English);

        // The switch takes effect even when the file gives nothing; the texts then fall back one
        // by one.
        Assert.Equal(Language.English, Loc.Language);
        Assert.Equal("射中 1 个标靶", Loc.Resolve(new LocalText("hit", 1)));
        Assert.Contains(_runner.LogLines, l => l.Contains(logged, StringComparison.Ordinal));
    }

    [Fact]
    public void A_name_that_is_no_language_code_never_reads_a_file_outside_the_folder()
    {
        var folder = _folder;
        // "../en" joined to the text folder would lead to this file. Its "hit" is a usable
        // sentence, so reading it would show "Hit 1" and fail the test.
        File.WriteAllText(Path.Combine(_runner.PreferencesDirectory, "en.json"), "{ \"hit\": \"Hit {0}\" }");

        Loc.Use("../en");

        Assert.Equal("射中 1 个标靶", Loc.Resolve(new LocalText("hit", 1)));
        Assert.Contains(_runner.LogLines, l => l.Contains("not a language code", StringComparison.Ordinal));
    }

    [Theory]
    // what stands at en.json's place
    [InlineData("folder")]
    [InlineData("device")]
    [InlineData("pipe")]
    [InlineData("input/output error")]
    [InlineData("oversized")]
    public async Task A_language_file_that_is_no_small_regular_file_is_refused_at_once_with_its_reason(string what)
    {
        var folder = _folder;
        // The oversized case is one byte beyond the cap, the smallest size that must be refused.
        OddFiles.Place(what, Path.Combine(folder, "en.json"), oversize: Localisation.MaxFileBytes + 1);

        // A pipe would block the start for good and a device would fill the memory, if they were opened.
        await Task.Run(() => Loc.Use(Language.English)).WaitAsync(TimeSpan.FromMinutes(1));

        Assert.Equal(Language.English, Loc.Language);
        Assert.Equal("射中 1 个标靶", Loc.Resolve(new LocalText("hit", 1)));
        Assert.Single(_runner.LogLines, l => l.Contains("cannot read", StringComparison.Ordinal) && l.Contains("en.json", StringComparison.Ordinal));
    }

    [Theory]
    // entry                         what the log names
    [InlineData("\"hit\": \"Hit \\ud800{0}\"", "'hit'")]
    [InlineData("\"hit\": \"\\udc00\"", "'hit'")]
    [InlineData("\"h\\ud800it\": \"Hit {0}\"", "entry 1")]
    [InlineData("\"hit\": [\"Hit {0}\"]", "'hit'")]
    [InlineData("\"hit\": null", "'hit'")]
    public void A_bad_entry_is_left_out_with_one_line_and_its_text_shows_the_fallback_while_the_rest_are_read(string entry, string named)
    {
        var folder = _folder;
        // The bad entry comes first, which is why a key that cannot be printed is named "entry 1".
        // The good "medal" after it shows that reading goes on. The doubled backslashes put a JSON
        // escape into the file, so the lone surrogate appears when the string is decoded.
        File.WriteAllText(Path.Combine(folder, "en.json"), "{ " + entry + ", \"medal\": \"Gold\" }");

        Loc.Use(Language.English);

        Assert.Equal("射中 1 个标靶", Loc.Resolve(new LocalText("hit", 1)));
        Assert.Equal("Gold", Loc.Resolve(new LocalText("medal")));
        Assert.Single(_runner.LogLines, l => l.Contains(named, StringComparison.Ordinal) && l.Contains("ignored", StringComparison.Ordinal));
    }

    /// <summary>
    /// Case and surrounding spaces are forgiven, so " EN " is English. An unknown, empty or null
    /// code gives null, not a default language.
    /// </summary>
    [Theory]
    [InlineData("zh", Language.Chinese)]
    [InlineData(" EN ", Language.English)]
    [InlineData("fr", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void Language_codes_parse_strictly(string? code, string? expected) =>
        Assert.Equal(expected, Localisation.Parse(code));
}

public sealed class SystemLocaleTests
{
    /// <summary>
    /// The first variable that is not blank decides alone, even if it is "C": LC_ALL=C gives
    /// Chinese although the other two say English. "C", "POSIX" and zh names give Chinese, and the
    /// other locales listed give English. An empty or whitespace value counts as unset.
    /// </summary>
    [Theory]
    // LC_ALL        LC_MESSAGES    LANG            speaks
    [InlineData(null, null, null, Language.Chinese)]
    [InlineData(null, null, "C", Language.Chinese)]
    [InlineData(null, null, "C.UTF-8", Language.Chinese)]
    [InlineData(null, null, "POSIX", Language.Chinese)]
    [InlineData(null, null, "zh_CN.UTF-8", Language.Chinese)]
    [InlineData(null, null, "zh_TW", Language.Chinese)]
    [InlineData(null, null, "en_US.UTF-8", Language.English)]
    [InlineData(null, null, "de_DE@euro", Language.English)]
    [InlineData("", "  ", "fr_FR.UTF-8", Language.English)]
    [InlineData(null, "zh_CN.UTF-8", "en_GB.UTF-8", Language.Chinese)]
    [InlineData("en_US.UTF-8", "zh_CN.UTF-8", "zh_CN.UTF-8", Language.English)]
    [InlineData("C", "en_US.UTF-8", "en_US.UTF-8", Language.Chinese)]
    public void The_first_set_of_lc_all_lc_messages_and_lang_decides(string? lcAll, string? lcMessages, string? lang, string expected)
    {
        var env = new Dictionary<string, string?> { ["LC_ALL"] = lcAll, ["LC_MESSAGES"] = lcMessages, ["LANG"] = lang };
        // The lookup is passed in, so the cases run without touching the environment of the test
        // process.
        Assert.Equal(expected, SystemLocale.Pick(n => env.GetValueOrDefault(n)));
    }
}
