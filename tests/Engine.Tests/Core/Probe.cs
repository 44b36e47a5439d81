/*
 * Supplies two behaviours for tests to observe: Probe turns engine hooks into journal lines, and
 * Runner offers ready-made routines that log their progress.
 */
using System.Collections;

namespace Engine.Tests.Core;

/// <summary>A behaviour that writes every hook it receives into a shared journal.</summary>
public class Probe : Behaviour
{
    /// <summary>
    /// Static, so entries from several probes land in one list in call order. It outlives a single
    /// test, so call Reset before relying on its contents.
    /// </summary>
    public static readonly List<string> Journal = new();
    public string Label = "p";

    public static void Reset() => Journal.Clear();

    private void Note(string hook) => Journal.Add(Label + "." + hook);

    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void Update() => Note("Update");
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void FixedUpdate() => Note("FixedUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
}

/// <summary>A behaviour that runs whatever routine a test gives it.</summary>
public class Runner : Behaviour
{
    public readonly List<string> Steps = new();

    public IEnumerator Named(string tag)
    {
        Steps.Add(tag + ":0");
        yield return null;
        Steps.Add(tag + ":1");
        yield return null;
        Steps.Add(tag + ":2");
    }

    /// <summary>
    /// The yield break makes this an iterator, so "noarg" is added when the routine first advances,
    /// not when the method is called.
    /// </summary>
    public IEnumerator NoArg()
    {
        Steps.Add("noarg");
        yield break;
    }
}
