/*
 * Checks the QxCallback helpers that guard, limit and bind delegates. The guarded calls turn an
 * exception into a log entry, which the test reads back from the log file; the once-only wrapper
 * and the closure makers are checked through a counter and a list filled by the callbacks.
 */
namespace QxFrame.Tests;

public class CallbackTest : FrameworkTest
{
    /// <summary>
    /// Joined with line feeds because one logged exception spans several lines and the patterns
    /// match across them.
    /// </summary>
    private string LogText() => string.Join("\n", LogLines());

    [Fact]
    public void CaughtExceptionsAreLoggedWithTheParameterAndStack()
    {
        QxCallback.CallActionWithTryCatch<int>(_ => throw new InvalidOperationException("boom"), 7);
        QxCallback.CallActionWithTryCatch<string?>(_ => throw new InvalidOperationException("no param"), null);
        QxCallback.CallActionWithTryCatch(() => throw new InvalidOperationException("plain"));
        // A null action is not skipped here: the null reference it raises is caught and logged
        // like any other, which gives the two matches counted at the end.
        QxCallback.CallActionWithTryCatch(null);
        QxCallback.CallActionWithTryCatch<int>(null, 1);

        string text = LogText();
        Assert.Matches(@"#: \[CallActionWithTryCatch\] Error:boom param:7\nStackTrace:\n\s+at .*CallbackTest", text);
        Assert.Contains("Error:no param param:\nStackTrace:\n", text);
        Assert.Matches(@"#: \[CallActionWithTryCatch\] Error:plain\nStackTrace:\n\s+at ", text);
        Assert.Equal(2, System.Text.RegularExpressions.Regex.Matches(text, "Error:Object reference not set").Count);
    }

    [Fact]
    public void TheOnceOnlyWrapperCallsAtMostOnceEvenFromInside()
    {
        int calls = 0;
        // Declared before it is assigned because the lambda calls the wrapper through this
        // variable. The wrapper must mark itself used before it runs the body, or the inner call
        // would recurse without end.
        QxCallback.FunVoid? once = null;
        once = QxCallback.CreateClosuresForOneCall(() =>
        {
            calls++;
            once!();
        });
        once();
        once();
        once();
        Assert.Equal(1, calls);

        QxCallback.FunVoid empty = QxCallback.CreateClosuresForOneCall(null);
        empty();
    }

    [Fact]
    public void AdaptersTolerateMissingCallbacksAndClosuresBindTheirValuesAtCreation()
    {
        QxCallback.CreateActionVoid(null)();
        QxCallback.CreateAction(null)(new object());
        QxCallback.Call(null);

        var got = new List<string>();
        int p = 1;
        QxCallback.FunVoid closure = QxCallback.CreateClosures(p, i => got.Add("int " + i));
        // Changed after the closure was made, yet the result is "int 1", since the value was
        // passed in at creation.
        p = 2;
        closure();
        // The values are appended to a string one after the other, so 3 and 4 give "longs 34", not
        // a sum.
        QxCallback.CreateClosures(3L, 4L, (a, b) => got.Add("longs " + a + b))();
        QxCallback.CreateClosures(5, 6, (a, b) => got.Add("ints " + a + b))();
        QxCallback.CreateClosures("s", s => got.Add("string " + s))();
        QxCallback.CreateClosures(1.5f, f => got.Add("float " + f))();
        QxCallback.CreateClosures((object)"o", o => got.Add("object " + o))();
        QxCallback.Call(() => got.Add("call"));
        Assert.Equal(["int 1", "longs 34", "ints 56", "string s", "float 1.5", "object o", "call"], got);
    }
}
