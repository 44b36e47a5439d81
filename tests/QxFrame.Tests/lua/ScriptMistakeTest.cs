/*
 * Puts common script mistakes through the whole route of staging, bundle building and loading in a
 * running game, and checks the errors logged. Each row of Mistakes gives a label, the source of
 * MistakeStage.lua and the fragments the log must contain; a row without fragments must run
 * cleanly. The test enters OkStage, opens the mistaken stage, waits for the fragments and enters
 * OkStage again to show that the game still runs.
 */
using Engine;
using Engine.Content;
using LuaFramework;
using QxLua;
using Tests.Shared;

namespace QxFrame.Tests;

/// <summary>
/// The mistakes a script author makes first: each is an error on the engine log that says what went wrong and where,
/// and the game goes on (another stage still opens).
/// </summary>
public class ScriptMistakeTest : LuaTest
{
    /// <summary>
    /// The printed line is the signal that the test counts, compared as a whole line, so its text
    /// must stay the same in both places.
    /// </summary>
    private const string OkStage = """
        local OkStage = qxclass.class("OkStage")
        function OkStage:Enter() print("OkStage Enter") end
        return OkStage
        """;

    // A stage whose Enter runs the row's code with self.stage at hand.
    private static string Stage(string body) => "local MistakeStage = qxclass.class('MistakeStage')\n"
        + "function MistakeStage:initialize(stage) self.stage = stage end\n"
        + "function MistakeStage:Enter()\n" + body + "\nprint('MistakeStage Enter done')\nend\n"
        + "return MistakeStage\n";

    /// <summary>
    /// The nil value is indexed on the fifth line of this script, and the Awake row expects
    /// "Failing.lua:5"; adding a line above it breaks that row.
    /// </summary>
    private const string Failing = """
        local LuaBehaviour = require "LuaBehaviour"
        local Failing = LuaBehaviour.class("Failing")
        function Failing:Awake()
          local t = nil
          return t.missing
        end
        LuaBehaviour.handles(Failing, "Awake")
        return Failing
        """;

    public static TheoryData<string, string, string[]> Mistakes => new()
    {
        {
            "wrong arguments",
            Stage("local child = Engine.SceneObject.New('child')\nchild.Transform:SetParent(self.stage.Transform, 'yes')"),
            ["MistakeStage.lua:5: invalid arguments to method: Engine.Transform.SetParent called with (Engine.Transform, Engine.Transform, string); it takes obj:SetParent(parent: Engine.Transform, worldPositionStays: boolean = true)"]
        },
        {
            "an optional argument left out",
            Stage("local child = Engine.SceneObject.New('child')\nchild.Transform:SetParent(self.stage.Transform)"),
            []
        },
        {
            "a syntax error in a stage",
            "local MistakeStage = qxclass.class('MistakeStage')\nfunction MistakeStage:Enter(\n  print('x')\nend\nreturn MistakeStage\n",
            ["The Lua stage MistakeStage has no class: error loading module 'MistakeStage' from 'MistakeStage.lua':\n\tMistakeStage.lua:3: ')' expected near '('", "lua class[MistakeStage] not find!"]
        },
        {
            "a stage that forgets its return",
            "local MistakeStage = qxclass.class('MistakeStage')\nfunction MistakeStage:Enter() end\n",
            ["The Lua stage MistakeStage has no class: the script MistakeStage returned nothing instead of its class: does it end with 'return MistakeStage'?"]
        },
        {
            "a misspelt behaviour in the panel path",
            "local MistakeStage = qxclass.class('MistakeStage')\n"
            + "function MistakeStage:initialize(stage) self.screenPanelPath = 'ui|MistakePanel|Faling' end\n"
            + "return MistakeStage\n",
            ["The panel ui|MistakePanel|Faling of the Lua stage MistakeStage names the Lua behaviour Faling, which was not found"]
        },
        {
            "an error in Awake",
            Stage("local child = Engine.SceneObject.New('child')\nLuaFramework.LuaBehaviourClassTool.SuperLuaBehaviour(child, 'Failing')"),
            ["Awake Error: Failing: Failing.lua:5: attempt to index local 't' (a nil value)", "stack traceback:", "Failing.lua:5: in function"]
        },
        {
            "an error in an action's callback",
            Stage("""
                local node = QxAction.CCNode.New()
                node:CombineGameObject(Engine.SceneObject.New('node'))
                node:RunAction(QxAction.CCSequence.New(QxAction.CCDelayTime.New(0.1), QxAction.CCCallFunc.New(function()
                  error("the callback broke")
                end)))
                """),
            ["MistakeStage.lua:7: the callback broke"]
        },
        {
            "an error in a routine",
            Stage("""
                local child = Engine.SceneObject.New('child')
                local host = child:AddComponent(host.typeof(QxLua.AssetsLoader))
                host:StartRoutine(QxLua.LuaEnumerator.Wrap(function()
                  coroutine.yield()
                  error("the routine broke")
                end))
                """),
            ["MistakeStage.lua:8: the routine broke", "MistakeStage.lua:8: in function <MistakeStage.lua:6>"]
        },
    };

    [Theory]
    [MemberData(nameof(Mistakes))]
    public void EachMistakeIsAnErrorThatSaysWhatAndWhereAndTheGameGoesOn(string mistake, string script, string[] expected)
    {
        string resources = Path.Combine(DataRoot, "Resources");
        Directory.CreateDirectory(Path.Combine(resources, "Prefabs"));
        File.WriteAllText(Path.Combine(resources, "Prefabs", "StageObject.template.json"), StageTestBase.StageObjectTemplate);
        // The stage template is written and the root path set before the game starts, so the first
        // stage can already load it.
        Resources.RootPath = resources;
        string source = NewSource("content");
        foreach ((string name, string text) in With(("MistakeStage.lua", script), ("OkStage.lua", OkStage), ("Failing.lua", Failing)))
            File.WriteAllText(Path.Combine(Directory.CreateDirectory(Path.Combine(source, "lua")).FullName, name), text);
        Directory.CreateDirectory(Path.Combine(source, "ui"));
        // The panel really exists, so in the row with the misspelt behaviour the name Faling is
        // the only thing that cannot be found.
        File.WriteAllText(Path.Combine(source, "ui", "MistakePanel.template.json"), "{ \"name\": \"MistakePanel\", \"rect\": { \"anchorMin\": [0, 0], \"anchorMax\": [1, 1] } }");
        var errors = new List<string>();
        Build(LuaScriptStaging.Stage(source, Path.Combine(DataRoot, "staged"), errors, LuaFrameworkConfig.LuaScriptKey));
        // This holds for the syntax error row too: staging lets the broken script through, and the
        // error comes only when the game loads it.
        Assert.Empty(errors);
        LuaGameSystemTest.TestLuaGame game = StartManager<LuaGameSystemTest.TestLuaGame>();
        game.firstStage = "OkStage";
        game.EnterGame();
        // Reads the log file afresh at each call and counts entries since the start, so the return
        // to OkStage shows as 2.
        int Entered() => LogTexts().Count(t => t == "OkStage Enter");
        Await(() => Entered() == 1, "the first stage did not come");

        // Capturing starts after the first stage has entered, so messages from the start-up are
        // not counted against the script.
        using var log = new LogCapture();
        // The test's content has no dialog templates: the error dialog's own complaint is not the script's.
        string Errors() => string.Join("\n", log.Messages.Where(m => m.Type is LogType.Error or LogType.Exception)
            .Select(m => m.Message).Where(m => !m.Contains("prefab/common", StringComparison.Ordinal)));
        game.ShowLuaStage("MistakeStage", false);
        // All is true for an empty list, so a row without expected errors would pass at once; it
        // waits instead for the line that Stage prints after its body, which appears only if the
        // body ran to its end.
        bool said = StepUntil(() => expected.All(e => Errors().Contains(e, StringComparison.Ordinal))
                                    && (expected.Length > 0 || LogTexts().Contains("MistakeStage Enter done")), 20);
        Assert.True(said, mistake + ": the errors were\n" + Errors());
        // Reaching the end of Enter is not enough for the correct row: nothing may have been
        // logged as an error either.
        if (expected.Length == 0)
            Assert.True(Errors().Length == 0, mistake + ": " + Errors());

        game.ShowLuaStage("OkStage", false);
        Assert.True(StepUntil(() => Entered() == 2, 20), mistake + ": the game did not go on to the next stage\n" + Errors());
    }
}
