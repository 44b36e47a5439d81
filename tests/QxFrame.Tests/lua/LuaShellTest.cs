/*
 * Drives the UI shell and the data binders from Lua on a running stage and checks the outcome from
 * C#. The constructor starts the stage, gives the overlay its canvas and then makes the Lua state,
 * in that order. Tests and scripts exchange values through Lua globals: C# sets "stage" or
 * "binder", a chunk sets "pop", "dialog" or "saves", and C# reads them back. What appears over
 * several frames is awaited or stepped before it is asserted.
 */
using System.Numerics;
using Engine;
using Engine.Lua;
using Engine.UI;
using LuaFramework;
using QxLua;
using QxPlugins;

namespace QxFrame.Tests;

/// <summary>
/// The Lua side of the UI shell and of data binding: the demo scripts open the pop-up, a tip, a confirm dialog and
/// the waiting indicator through the shell's managers, and Lua models and command providers drive binders.
/// </summary>
public class LuaShellTest : ShellTest
{
    private readonly LuaState _lua;

    public LuaShellTest()
    {
        StartStage();
        UIOverlay.Reset();
        var top = new SceneObject("TopCanvas", typeof(RectTransform));
        Canvas canvas = top.AddComponent<Canvas>()!;
        canvas.SortingOrder = 30;
        // Set after the reset and before the Lua state exists, so a script that opens something
        // through the overlay already finds this canvas.
        UIOverlay.Instance.TopCanvas = canvas;
        _lua = StartClientLua();
        _lua["stage"] = Stage;
    }

    /// <summary>A fresh manager and configuration, the demo scripts in the loader, and the state made over them.</summary>
    internal static LuaState StartClientLua()
    {
        // The resets come first because the first state fixes its libraries and limits from the
        // configuration; settings left by an earlier test would otherwise carry over.
        ULuaManager.ResetForTests();
        QxLuaConfig.ResetInstance();
        AssetBundleLuaLoader loader = AssetBundleLuaLoader.Instance;
        foreach (string file in Directory.EnumerateFiles(global::Tests.Shared.Demo.DemoContent.Scripts, "*.lua"))
            loader.AddScript(Path.GetFileName(file), QxUtil.Encrypt(File.ReadAllBytes(file), LuaFrameworkConfig.LuaScriptKey));
        return ULuaManager.instance.GetState();
    }

    public override void Dispose()
    {
        UIOverlay.Reset();
        ULuaManager.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// Takes the midpoint of two opposite world corners and uses it as a screen position with no
    /// camera conversion: corners (100, 50) and (300, 150) give (200, 100).
    /// </summary>
    private static Vector2 ScreenCentre(SceneObject o)
    {
        var corners = new Vector3[4];
        o.RectTransform!.GetWorldCorners(corners);
        return new Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
    }

    [Fact]
    public void ScriptsOpenThePopupATipAConfirmDialogAndTheWaitingIndicator()
    {
        // The client's start-up has the tip loaded before any stage.
        Await(() => UIOverlay.Instance.SimpleTips is not null, "the simple tip did not load");
        // "pop" is assigned without "local", which makes it a global that C# can read below.
        _lua.DoString("""
            local DemoShell = require "DemoShell"
            pop = DemoShell.openPopupAndTip(stage)
            """);
        var pop = (PopLayout)_lua["pop"]!;
        AwaitLoaded(pop);
        Assert.Same(pop, Pops.GetTopPopLayout());
        Await(() => UIOverlay.Instance.SimpleTips is { } t && t.SceneObject.ActiveSelf && t.Label!.Value.Contains("A tip from the common templates"), "the tip did not show");

        // Only the callback sets "confirmed" to true, so reading true after the click shows that
        // the button ran the Lua function.
        _lua.DoString("""
            local DemoShell = require "DemoShell"
            confirmed = false
            dialog = DemoShell.confirm("From Lua", function() confirmed = true end)
            """);
        var dialog = (Dialog)_lua["dialog"]!;
        AwaitLoaded(dialog);
        Assert.Same(dialog, Pops.GetTopPopLayout());
        Assert.Equal("From Lua", dialog.ObjectList()!.Find("content")!.GetComponent<Text>()!.Value);
        ClickAt(ScreenCentre(dialog.ObjectList()!.Find("confirm")!));
        Assert.Equal(true, _lua["confirmed"]);
        Assert.True(dialog.IsDisposed);

        _lua.DoString("require('DemoShell').wait(0, 5)");
        Step();
        Assert.True(Waiting.HasWaiting());
        _lua.DoString("require('DemoShell').stopWaiting()");
        Step();
        Assert.False(Waiting.HasWaiting());
    }

    [Fact]
    public void ALuaModelDrivesATextBinderAndAnEqualValueNotifiesNothing()
    {
        var go = new SceneObject("label", typeof(RectTransform));
        // The object stays inactive until the binder has its member name and format, so activation
        // finds them already set.
        go.SetActive(false);
        go.AddComponent<Text>();
        QxTextBinder binder = go.AddComponent<QxTextBinder>()!;
        binder.LabelBinding.MemberName = "score";
        binder.FormatString = "Score {0}";
        go.SetActive(true);
        _lua["binder"] = binder;
        _lua.DoString("""
            model = QxLua.LuaObservableModel.New({ score = 1 })
            binder.Model = model
            """);
        int notified = 0;
        ((LuaObservableModel)_lua["model"]!).ObserverList += _ => notified++;
        Step();
        Assert.Equal("Score 1", go.GetComponent<Text>()!.Value);
        // The first Set turns 1 into 7, returns true and notifies; the second finds 7 already
        // there, returns false and stays silent, so the count ends at 1.
        _lua.DoString("changed = model:Set('score', 7); same = model:Set('score', 7)");
        Step();
        Assert.Equal("Score 7", go.GetComponent<Text>()!.Value);
        Assert.Equal(true, _lua["changed"]);
        Assert.Equal(false, _lua["same"]);
        Assert.Equal(1, notified);
    }

    [Fact]
    public void ALuaCommandProviderRunsTheCommandAClickBinderNames()
    {
        var go = new SceneObject("button", typeof(RectTransform));
        go.SetActive(false);
        go.Transform.SetParent(Stage.UIList, false);
        ((RectTransform)go.Transform).SizeDelta = new Vector2(200, 100);
        go.AddComponent<Image>();
        go.AddComponent<Button>();
        QxClickEvtBinder binder = go.AddComponent<QxClickEvtBinder>()!;
        binder.cmdMemberName = "save";
        go.SetActive(true);
        _lua["binder"] = binder;
        _lua.DoString("""
            saves = 0
            local owner = { name = "owner" }
            binder.CmdProvider = QxLua.LuaCommandProvider.New({ save = function(self) saves = saves + 1; savedBy = self.name end }, owner)
            """);
        ClickAt(Centre);
        Assert.Equal(1.0, _lua["saves"]);
        // The owner given as the second argument of New arrives as "self" in the command, which is
        // how its name gets here.
        Assert.Equal("owner", _lua["savedBy"]);
        // A name the table lacks is no command.
        binder.cmdMemberName = "delete";
        // The provider is unchanged and only the name differs, so the count staying at 1 shows
        // that the click looks up the current name.
        ClickAt(Centre);
        Assert.Equal(1.0, _lua["saves"]);
    }
}
