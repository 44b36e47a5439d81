/*
 * Parses the command's options, then runs a headless engine player that drops three dice onto a
 * table until enough throws are recorded. Run checks the options, gives the player a temporary
 * data folder and turns the outcome into an exit code: 0 for success or help, 1 when too few
 * throws succeeded, 2 for bad options. Record hands the dice to a CreateResult, steps the player
 * itself until the recording ends, and writes out the record that comes back.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Content;
using QxFrame;

namespace Client.Demo;

/// <summary>
/// "QxClient record-dice": records throws of three dice with the physics and the developer recorder
/// (<see cref="CreateResult"/>), headless, and writes each as a data asset file "throwN.data.json" for the content tool.
/// The demo's "demo/dice" records were made with it.
/// </summary>
public static class DiceRecordCommand
{
    public const string Name = "record-dice";

    public const string Usage = "usage: QxClient record-dice --output DIR [--count N] [--seed S]";

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter errors)
    {
        string? folder = null;
        int count = 5, seed = 1;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Advances i past the value it returns, so the loop does not read that value as an
            // option. At the end of the list it gives null, which TryParse rejects and which
            // leaves folder null.
            string? Next() => i + 1 < args.Count ? args[++i] : null;
            switch (a)
            {
                case "--output": folder = Next(); break;
                case "--count":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out count) || count < 1)
                        return Fail(errors, "--count takes a whole number of at least 1");
                    break;
                case "--seed":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out seed))
                        return Fail(errors, "--seed takes a whole number");
                    break;
                case "-h":
                case "--help":
                    output.WriteLine(Usage);
                    return 0;
                default:
                    return Fail(errors, "unknown option: " + a);
            }
        }
        if (folder is null)
            return Fail(errors, "--output is needed");

        string dataRoot = Path.Combine(Path.GetTempPath(), "qxclient-dice-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Disposed when the try block ends, so before the finally block deletes the data
            // folder it was given.
            using var player = new EnginePlayer(new EnginePlayerOptions { Headless = true, DataRoot = dataRoot });
            int written = Record(player, folder, count, seed, output);
            if (written < count)
            {
                errors.WriteLine("dice: only " + written + " of " + count + " throws ended on faces.");
                return 1;
            }
            return 0;
        }
        finally
        {
            if (Directory.Exists(dataRoot))
                Directory.Delete(dataRoot, recursive: true);
        }
    }

    private static int Record(EnginePlayer player, string folder, int count, int seed, TextWriter output)
    {
        const float step = 0.02f;
        var table = new SceneObject("Table");
        table.Transform.Position = new Vector3(0, -0.5f, 0);
        table.AddComponent<Engine.Physics.BoxCollider>().Size = new Vector3(80, 1, 80);
        SceneObject set = DiceScene.RecordingDice();
        var recorderObject = new SceneObject("Recorder");
        // Kept inactive while the fields are filled, so the component first becomes active with
        // its template and start transform set.
        recorderObject.SetActive(false);
        CreateResult recorder = recorderObject.AddComponent<CreateResult>();
        recorder.DiceTemplate = set;
        recorder.DicePlayBack = DiceScene.PlaybackDice();
        recorder.TrStart = new SceneObject("TrStart").Transform;
        recorderObject.SetActive(true);
        player.StepFrame(step);

        var random = new Random(seed);
        int written = 0;
        // Failed attempts count too: the default of 5 throws allows 20 attempts, so the loop ends
        // even if throws keep failing.
        for (int attempt = 0; written < count && attempt < count * 4; attempt++)
        {
            // Each throw starts from its own placement of the dice, as a developer would set them up.
            for (int i = 0; i < 3; i++)
            {
                Transform die = set.Transform.GetChild(i);
                // Die i lies within 0.5 of x = -1.8, 0 or 1.8, between 1.5 and 4.5 high, with z
                // from -3 to -1. The template has to be placed before CreateDice is called.
                die.LocalPosition = new Vector3((i - 1) * 1.8f + random.NextSingle() - 0.5f, 1.5f + random.NextSingle() * 3, random.NextSingle() * 2 - 3);
                die.LocalEulerAngles = new Vector3(random.NextSingle() * 360, random.NextSingle() * 360, random.NextSingle() * 360);
            }
            if (EngineObject.IsAlive(recorder.DiceObj))
                EngineObject.Destroy(recorder.DiceObj);
            recorder.DiceObj = recorder.CreateDice();
            recorder.StartRecords();
            // A throw that does not finish recording in the allowed stepping is dropped; the next
            // attempt destroys its dice.
            if (!player.StepUntil(() => !recorder.RecordStart, 3000, step))
                continue;
            recorder.ViewRecords();
            if (recorder.DiceObj.GetComponent<ResultPlayBack>()?.Curr is not { } record)
                continue;
            // Counted after both checks have passed, so file numbers run from throw1 without gaps
            // whatever attempts failed.
            written++;
            string path = Path.Combine(folder, "throw" + written + DataAssetWriter.FileSuffix);
            DataAssetWriter.WriteFile(record, path);
            output.WriteLine("dice: " + path + ": " + record.Poss.Max(p => p.Count) + " steps, faces " + string.Join(" ", record.OriginResult!));
            player.StepFrame(step);
        }
        return written;
    }

    private static int Fail(TextWriter errors, string message)
    {
        errors.WriteLine(message);
        errors.WriteLine(Usage);
        return 2;
    }
}
