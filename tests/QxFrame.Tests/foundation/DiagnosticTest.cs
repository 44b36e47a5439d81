/*
 * Checks what Diagnostic and the Log facade on top of it write to the log file, and how they
 * stamp, format, colour and mask a line. A test sets the frame and clock with Step, logs, then
 * calls LogLines, which flushes the writer before it reads the file. Messages meant for the
 * engine's own log are caught with a LogCapture instead. The file, the error budget and the error
 * report event are process-wide, so the tests lean on the reset in FrameworkTest and remove their
 * own handlers.
 */
using System.Text.RegularExpressions;
using Engine;
using Tests.Shared;

namespace QxFrame.Tests;

public class DiagnosticTest : FrameworkTest
{
    /// <summary>
    /// Maps the text shown in the test's name to the call it makes, since attribute arguments can't
    /// hold delegates. Every entry ends in the message "m", through a format or directly, so one
    /// pattern fits all written lines. A key must match its InlineData string exactly, or the
    /// lookup throws.
    /// </summary>
    private static readonly Dictionary<string, Action> s_operations = new()
    {
        ["Diagnostic.Log(msg, false)"] = () => Diagnostic.Log("m", false),
        ["Diagnostic.Log(msg, true)"] = () => Diagnostic.Log("m", true),
        ["Diagnostic.Log(true, format)"] = () => Diagnostic.Log(true, "{0}", "m"),
        ["Diagnostic.Warn(msg, true)"] = () => Diagnostic.Warn("m", true),
        ["Diagnostic.Warn(false, format)"] = () => Diagnostic.Warn(false, "{0}", "m"),
        ["Diagnostic.Error(msg, true)"] = () => Diagnostic.Error("m", true),
        ["Diagnostic.Error(msg, false)"] = () => Diagnostic.Error("m", false),
        ["Diagnostic.ColorLog(msg, true)"] = () => Diagnostic.ColorLog("m", LogColor.Red, true),
        ["Diagnostic.ColorSizeLog(msg, false)"] = () => Diagnostic.ColorSizeLog("m", LogColor.Red, 20, false),
        ["Diagnostic.Level_Log"] = () => Diagnostic.Level_Log("{0}", "m"),
        ["Diagnostic.Level_ColorLog"] = () => Diagnostic.Level_ColorLog("{0}", "m"),
        ["Diagnostic.Level_Warn"] = () => Diagnostic.Level_Warn("{0}", "m"),
        ["Diagnostic.Level_Error"] = () => Diagnostic.Level_Error("{0}", "m"),
        ["Diagnostic.Level_Fatal"] = () => Diagnostic.Level_Fatal("{0}", "m"),
        ["Diagnostic.Level_Assert(false)"] = () => Diagnostic.Level_Assert(false, "m"),
        ["Log.Debug"] = () => QxFrame.Log.Debug("m"),
        ["Log.Debug(format)"] = () => QxFrame.Log.Debug("{0}", "m"),
        ["Log.Info"] = () => QxFrame.Log.Info("m"),
        ["Log.Info(format)"] = () => QxFrame.Log.Info("{0}", "m"),
        ["Log.ColorInfo"] = () => QxFrame.Log.ColorInfo("m", LogColor.Green),
        ["Log.ColorInfo(format)"] = () => QxFrame.Log.ColorInfo(LogColor.Green, "{0}", "m"),
        ["Log.ColorSizeInfo"] = () => QxFrame.Log.ColorSizeInfo("m", LogColor.Green, 30),
        ["Log.Msg"] = () => QxFrame.Log.Msg("m"),
        ["Log.LogFile"] = () => QxFrame.Log.LogFile("m", LogColor.Red),
        ["Log.Warning"] = () => QxFrame.Log.Warning("m"),
        ["Log.Warning(format)"] = () => QxFrame.Log.Warning("{0}", "m"),
        ["Log.Error"] = () => QxFrame.Log.Error("m"),
        ["Log.Error(format)"] = () => QxFrame.Log.Error("{0}", "m"),
        ["Log.Error(exception)"] = () => QxFrame.Log.Error(new InvalidOperationException("m")),
    };

    /// <summary>
    /// The flag says whether a line reaches the file. The Diagnostic calls with a bool follow that
    /// bool, the Level_ calls write except for Level_Assert, and on Log the debug, info and Msg
    /// calls stay out while LogFile, warnings and errors go in.
    /// </summary>
    [Theory]
    [InlineData("Diagnostic.Log(msg, false)", false)]
    [InlineData("Diagnostic.Log(msg, true)", true)]
    [InlineData("Diagnostic.Log(true, format)", true)]
    [InlineData("Diagnostic.Warn(msg, true)", true)]
    [InlineData("Diagnostic.Warn(false, format)", false)]
    [InlineData("Diagnostic.Error(msg, true)", true)]
    [InlineData("Diagnostic.Error(msg, false)", false)]
    [InlineData("Diagnostic.ColorLog(msg, true)", true)]
    [InlineData("Diagnostic.ColorSizeLog(msg, false)", false)]
    [InlineData("Diagnostic.Level_Log", true)]
    [InlineData("Diagnostic.Level_ColorLog", true)]
    [InlineData("Diagnostic.Level_Warn", true)]
    [InlineData("Diagnostic.Level_Error", true)]
    [InlineData("Diagnostic.Level_Fatal", true)]
    [InlineData("Diagnostic.Level_Assert(false)", false)]
    [InlineData("Log.Debug", false)]
    [InlineData("Log.Debug(format)", false)]
    [InlineData("Log.Info", false)]
    [InlineData("Log.Info(format)", false)]
    [InlineData("Log.ColorInfo", false)]
    [InlineData("Log.ColorInfo(format)", false)]
    [InlineData("Log.ColorSizeInfo", false)]
    [InlineData("Log.Msg", false)]
    [InlineData("Log.LogFile", true)]
    [InlineData("Log.Warning", true)]
    [InlineData("Log.Warning(format)", true)]
    [InlineData("Log.Error", true)]
    [InlineData("Log.Error(format)", true)]
    [InlineData("Log.Error(exception)", true)]
    public void EachOperationWritesThePlainStampedLineOnlyWhenItShould(string operation, bool written)
    {
        // Three steps bring the frame number to 3 and the clock to 0.10, the two numbers the
        // expected stamp holds.
        Step(3);
        s_operations[operation]();
        string[] lines = LogLines();
        if (!written)
        {
            Assert.Empty(lines);
            return;
        }
        // No colour or size markup ever reaches the file.
        Assert.Matches(@"^\[\d\d:\d\d:\d\d\]\(0\.10\)3#: m$", Assert.Single(lines));
    }

    [Fact]
    public void LinesAreStampedWithSecondsAndFrameOrThreadId()
    {
        // Two steps of 6.1728 s make 12.3456 s, which the stamp rounds to 12.35.
        Step(2, 6.1728f);
        Assert.Equal("(12.35)2#: Ready", Diagnostic.FormatLine("Ready"));
        // The public template must give the same text as FormatLine, so a caller may format with
        // it directly.
        Assert.Equal(string.Format(Diagnostic.MainThreadLine, Time.RealtimeSinceStartup, 2, "Ready"), Diagnostic.FormatLine("Ready"));
        Assert.Equal("(12.35)Thread<9>: Ready", string.Format(Diagnostic.WorkerThreadLine, 12.3456f, 9, "Ready"));

        (string line, int id) = Worker.Run(() => (Diagnostic.FormatLine("Ready"), Environment.CurrentManagedThreadId));
        // Off the main thread the stamp names the managed thread id in place of the frame, and the
        // clock can still be read there. The id is taken inside the same worker, as each
        // Worker.Run starts a new thread.
        Assert.Equal("(12.35)Thread<" + id + ">: Ready", line);

        Worker.Run(() => Diagnostic.Log("from a worker", true));
        Assert.Matches(@"^\[\d\d:\d\d:\d\d\]\(12\.35\)Thread<\d+>: from a worker$", Assert.Single(LogLines()));
    }

    [Fact]
    public void ErrorBudgetAllowsTheFirstThousandWrittenErrorsOfTheRun()
    {
        // These would use up the whole budget if unwritten errors counted, and then none of the
        // errors below would be in the file.
        for (int i = 0; i < 1000; i++)
            Diagnostic.Error("quiet", false); // unwritten errors cost nothing
        // 999 errors here and one from Level_Error make 1000, so the budget is shared by both
        // entry points. The next error and the fatal are dropped, but a warning doesn't draw on
        // it.
        for (int i = 0; i < 999; i++)
            QxFrame.Log.Error("e" + i);
        Diagnostic.Level_Error("last {0}", 999);
        QxFrame.Log.Error("dropped");
        Diagnostic.Level_Fatal("dropped too");
        QxFrame.Log.Warning("still written");

        string[] lines = LogLines();
        // 1000 errors and one warning: index 999 is the last error let through, and the warning
        // follows it directly.
        Assert.Equal(1001, lines.Length);
        Assert.EndsWith("last 999", lines[999]);
        Assert.EndsWith("still written", lines[1000]);
    }

    [Fact]
    public void ExceptionsAreLoggedByMessageOrElseByFullText()
    {
        QxFrame.Log.Error(new InvalidOperationException("boom"));
        // With an empty message the exception's ToString is logged. It was never thrown, so it has
        // no stack trace and the text is the type name alone.
        Diagnostic.Error(new InvalidOperationException(""), true);
        string[] lines = LogLines();
        Assert.EndsWith("#: boom", lines[0]);
        Assert.EndsWith("#: System.InvalidOperationException", lines[1]);
    }

    [Fact]
    public void MalformedFormatsAreLoggedRawInsteadOfFailingTheCaller()
    {
        // Info isn't written, so this call only has to return without throwing; that is why two
        // lines are expected and not three.
        QxFrame.Log.Info("never {written");
        QxFrame.Log.Warning("bad {x} {0", 1);
        // The format is well formed, but index 1 has no argument, which makes string.Format throw
        // just as broken braces do.
        Diagnostic.Level_Log("{1}", "only one");
        string[] lines = LogLines();
        Assert.Equal(2, lines.Length);
        Assert.EndsWith("#: bad {x} {0", lines[0]);
        Assert.EndsWith("#: {1}", lines[1]);
    }

    [Theory]
    [InlineData(LogColor.Red, "FF0000")]
    [InlineData(LogColor.Orange, "FF7F00")]
    [InlineData(LogColor.Yellow, "FFFF00")]
    [InlineData(LogColor.Green, "00FF00")]
    [InlineData(LogColor.Cyan, "00FFFF")]
    [InlineData(LogColor.Blue, "0000FF")]
    [InlineData(LogColor.Purple, "8B00FF")]
    [InlineData(LogColor.Black, "000000")]
    [InlineData(LogColor.White, "FFFFFF")]
    [InlineData(LogColor.Fuchsia, "FF00FF")]
    public void ColourTemplates(LogColor color, string hex)
    {
        // The closing tag comes before the line break, so the second line stays plain.
        Assert.Equal("<color=#" + hex + ">a</color>\nb", Diagnostic.FormatColorLog("a\nb", color));
        Assert.Equal("<color=#" + hex + "><size=20>a</size></color>", Diagnostic.FormatColorSizeLog("a", color, 20));
    }

    [Fact]
    public void OnlyTheFirstLineOfAtMost2048CharactersIsMarkedUp()
    {
        // A break at the very start doesn't end the marked part, which would be empty; the whole
        // text is wrapped instead.
        Assert.Equal("<color=#FF0000>\nabc</color>", Diagnostic.FormatColorLog("\nabc", LogColor.Red));
        Assert.Equal("<color=#00FF00>a</color>\r\nb", Diagnostic.FormatColorLog("a\r\nb", LogColor.Green));
        string longText = new string('x', 3000);
        Assert.Equal("<color=#FF0000>" + new string('x', 2048) + "</color>" + new string('x', 952),
            Diagnostic.FormatColorLog(longText, LogColor.Red));
        // The break at 2100 lies past the limit, so the cut falls at 2048 and the other 52
        // characters follow the tag unmarked.
        string lateBreak = new string('y', 2100) + "\nz";
        Assert.Equal("<size=9>" + new string('y', 2048) + "</size>" + new string('y', 52) + "\nz", Diagnostic.FormatSizeLog(lateBreak, 9));
        // LogColor.None has no entry in the colour table, and the lookup's exception reaches the
        // caller.
        Assert.Throws<KeyNotFoundException>(() => Diagnostic.FormatColorLog("a", LogColor.None));
    }

    [Fact]
    public void AssertionsGoToTheEngineLogAndFormatEvenWhenTheyHold()
    {
        using var log = new LogCapture();
        int formatted = 0;
        var probe = new FormatProbe(() => formatted++);
        // The condition holds, so nothing is logged, yet the probe's ToString runs once: arguments
        // to an assertion cost their formatting each time.
        Diagnostic.Level_Assert(true, "{0}", probe);
        Diagnostic.Level_Assert(false, "failed {0}", 7);
        Diagnostic.Level_Assert(false, "pause", true);
        Assert.Equal(1, formatted);
        Assert.Equal(["failed 7", "pause"], log.OfType(LogType.Error));
        Assert.Empty(LogLines());
    }

    /// <summary>
    /// Reports each formatting of itself through the callback, which lets a test count formats that
    /// leave no output.
    /// </summary>
    private sealed class FormatProbe(Action onFormat)
    {
        public override string ToString()
        {
            onFormat();
            return "probe";
        }
    }

    [Fact]
    public void ErrorReportReachesSubscribersOnly()
    {
        // Without a subscriber the report must do nothing rather than fail on a null event.
        Diagnostic.ReportError("nobody", "listens");
        var got = new List<(string, string)>();
        Action<string, string> handler = (e, m) => got.Add((e, m));
        // The event is static, so the handler is removed in a finally block; left in place, it
        // would also receive the reports of later tests.
        Diagnostic.NotifyErrorReport += handler;
        try
        {
            Diagnostic.ReportError("E1", "details");
        }
        finally
        {
            Diagnostic.NotifyErrorReport -= handler;
        }
        Diagnostic.ReportError("E2", "after");
        Assert.Equal([("E1", "details")], got);
        Assert.Empty(LogLines());
    }

    /// <summary>
    /// A value is masked only if there is one: "flag" has no = and "e=" is empty, so both stay. A
    /// space ends the query, and the part before @ is masked as a whole. A query needs a scheme or
    /// a slash before it, which is why "why?x=1" is left alone.
    /// </summary>
    [Theory]
    [InlineData("GetRequest url:https://api.example.com/user?fid=12&key=s3cret&openid=o&nickname=N",
        "GetRequest url:https://api.example.com/user?fid=***&key=***&openid=***&nickname=***")]
    [InlineData("url:wss://bob:pw@chat.example.com:8443/ws?token", "url:wss://***@chat.example.com:8443/ws?token")]
    [InlineData("https://a.example/x?flag&k=v&debug", "https://a.example/x?flag&k=***&debug")]
    [InlineData("login h.example/login?token=abc&flag done", "login h.example/login?token=***&flag done")]
    [InlineData("GET /api/user?id=7&name=Bo", "GET /api/user?id=***&name=***")]
    [InlineData("really? why?x=1", "really? why?x=1")]
    [InlineData("plain https://example.com/path stays", "plain https://example.com/path stays")]
    [InlineData("two http://a/x?k=1 and http://b/?=v&e= end", "two http://a/x?k=*** and http://b/?=***&e= end")]
    public void UrlQueryValuesAndUserPartsAreMaskedInTheFile(string text, string expected)
    {
        // LogFile is used because it writes to the file without a flag, and its colour must not
        // show there either.
        QxFrame.Log.LogFile(text, LogColor.Fuchsia);
        Assert.EndsWith("#: " + expected, Assert.Single(LogLines()));
        Assert.Matches(new Regex(@"^\[\d\d:\d\d:\d\d\]"), LogLines()[0]);
    }
}
