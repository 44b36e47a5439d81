using System.Globalization;
using Tests.Shared;

namespace QxFrame.Tests;

/// <summary>
/// A headless test with the framework's process-wide state reset: the process facts fixed on this thread, the log files
/// under this test's data root, a full error budget, an empty service registry, no asset state and the invariant culture.
/// </summary>
public abstract class FrameworkTest : HeadlessTest
{
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    protected FrameworkTest(Engine.IInputSource? input = null) : base(input)
    {
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        QxApplication.FixProcessFacts();
        LogFolder = Path.Combine(DataRoot, "log") + "/";
        Diagnostic.ResetFileSide(LogFolder);
        Diagnostic.ResetErrorBudget();
        Services.Clear();
        QxFrameConfig.Instance.ResetStoragePath();
        GameEnvironment.ResetCaches();
        AssetTestState.Reset();
        ResetScreenFacts();
    }

    /// <summary>Forgets what the screen adapters measured once per process, so the next reads measure this test's screen.</summary>
    protected static void ResetScreenFacts()
    {
        SpecialScreenAdapter.ResetScreenFacts();
        QxScreenUIScaler.widthRatio = 0;
    }

    /// <summary>This test's log folder, ending with "/".</summary>
    protected string LogFolder { get; }

    /// <summary>The lines of the current log file (empty when there is none), once the writer has written what was logged.</summary>
    protected string[] LogLines()
    {
        Diagnostic.Flush();
        return ReadLines(Diagnostic.CurrentFilePath);
    }

    /// <summary>The lines of a log file, once the writer has written what was logged.</summary>
    protected static string[] ReadLines(string? path)
    {
        Diagnostic.Flush();
        if (path is null || !File.Exists(path))
            return [];
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(fs);
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    public override void Dispose()
    {
        Diagnostic.ResetFileSide(null);
        AssetTestState.Reset();
        ResetScreenFacts();
        CultureInfo.CurrentCulture = _culture;
        base.Dispose();
    }
}

/// <summary>Runs code on a thread of its own (a task may run inline on the waiting thread).</summary>
internal static class Worker
{
    public static T Run<T>(Func<T> body)
    {
        T result = default!;
        Exception? error = null;
        var thread = new Thread(() =>
        {
            try
            {
                result = body();
            }
            catch (Exception e)
            {
                error = e;
            }
        });
        thread.Start();
        thread.Join();
        if (error is not null)
            throw new AggregateException(error);
        return result;
    }

    public static void Run(Action body) => Run(() =>
    {
        body();
        return 0;
    });
}
