/*
 * Drives the dialogs made by DialogUtils on the stage's pop-up manager and by DefaultDialogUtils
 * on the system's. The constructor shows the stage first. Each button test then opens a dialog,
 * waits for its content to load, clicks a button by its place on the screen and reads the order of
 * events from the shared journal. The remaining tests cover dialogs asked for from a worker
 * thread, dialogs that wait for their root, and callbacks added before or after loading.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace QxFrame.Tests;

public class DialogTest : ShellTest
{
    private readonly List<string> _journal = new();

    public DialogTest() => StartStage();

    /// <summary>
    /// Finds a template object by name through the dialog's object list. Neither result is checked
    /// for null, so callers wait with AwaitLoaded first.
    /// </summary>
    private SceneObject Part(Dialog dialog, string name) => dialog.ObjectList()!.Find(name)!;

    /// <summary>
    /// Averages the opposite corners 0 and 2. Corners at (540, 200) and (740, 260) give (640, 230),
    /// which ClickAt takes as a mouse position.
    /// </summary>
    private static Vector2 ScreenCentre(SceneObject o)
    {
        var corners = new Vector3[4];
        o.RectTransform!.GetWorldCorners(corners);
        return new Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
    }

    [Fact]
    public void AConfirmDialogShowsItsTextAndOneButtonAndCallsBackAfterItHasGone()
    {
        Dialog dialog = DialogUtils.ShowConfirmDialog("Saved.", true, () => _journal.Add("confirmed"), false, false)!;
        // The second callback records whether the dialog is already disposed when it runs. The
        // expected "gone" therefore pins down that disposing comes before the confirm callbacks.
        dialog.confirmListener += () => _journal.Add(dialog.IsDisposed ? "gone" : "still open");
        AwaitLoaded(dialog);
        Assert.Same(dialog, Pops.GetTopPopLayout());
        Assert.Equal("Saved.", Part(dialog, "content").GetComponent<Text>()!.Value);
        Assert.True(Part(dialog, "confirm").ActiveSelf);
        Assert.Equal(0, Part(dialog, "confirm").Transform.LocalPosition.X);
        Assert.False(Part(dialog, "cancel").ActiveSelf);
        Step(2); // the text settles, then moves down by its own height
        Assert.Equal(-150, Part(dialog, "content").RectTransform!.AnchoredPosition.Y);

        ClickAt(Outside); // modal: nothing closes
        Assert.False(dialog.IsDisposed);
        ClickAt(ScreenCentre(Part(dialog, "confirm")));
        Assert.Equal(["confirmed", "gone"], _journal);
        Assert.Equal(0, Pops.getPopCount());
    }

    [Theory]
    [InlineData("confirm", "confirmed")]
    [InlineData("cancel", "cancelled")]
    public void ATextDialogCallsBackTheButtonPressed(string button, string expected)
    {
        Dialog dialog = DialogUtils.ShowTxtDialogCustom("Retry?", true, () => _journal.Add("confirmed"), "Yes",
            () => _journal.Add("cancelled"), null, false, false)!;
        AwaitLoaded(dialog);
        // With a cancel button beside it, confirm moves to this offset. In the one-button dialog
        // above it stays at 0.
        Assert.Equal(Dialog.ConfirmXWithCancel, Part(dialog, "confirm").Transform.LocalPosition.X);
        Assert.True(Part(dialog, "cancel").ActiveSelf);
        Assert.Equal("Yes", Part(dialog, "confirm").GetComponentInChildren<Text>()!.Value);
        // No cancel text was passed (null), so the button reads "Cancel", while confirm shows the
        // "Yes" it was given.
        Assert.Equal("Cancel", Part(dialog, "cancel").GetComponentInChildren<Text>()!.Value);
        ClickAt(ScreenCentre(Part(dialog, button)));
        Assert.Equal([expected], _journal);
        Assert.True(dialog.IsDisposed);
    }

    [Fact]
    public void ADialogAskedForOffTheMainThreadIsMadeThereAndShownOnTheMainThread()
    {
        PopManager system = StartSystemPops();
        Dialog? fromWorker = Worker.Run(() => DefaultDialogUtils.ShowTxtDialog("Network lost", true, () => _journal.Add("retry"), null, true, false, true));
        Dialog? viaUtils = Worker.Run(() => DialogUtils.ShowTxtDialog("Quit?", true, null, null, true, false));
        Assert.NotNull(fromWorker);
        Assert.Null(viaUtils); // off the main thread these give nothing back
        Assert.Null(fromWorker.layoutObject);
        // The name is set before the frame that shows the dialog, so that the lookup below can
        // find it by that name.
        fromWorker.Name = "retry";
        Step();
        Assert.Same(fromWorker, system.FindFirstPopLayoutByName("retry"));
        // The count of two shows that the DialogUtils call also opened its dialog, although it
        // returned null to the worker.
        Assert.Equal(2, system.getPopCount());
        Assert.False(fromWorker.HideWhenNewDialog);
        AwaitLoaded(fromWorker);
        Assert.Equal("Network lost", Part(fromWorker, "content").GetComponent<Text>()!.Value);
    }

    [Fact]
    public void ASystemDialogWaitsForTheSystemPopUpRoot()
    {
        Dialog dialog = DefaultDialogUtils.ShowTxtDialog("Update ready", true, null, null, true, false, true)!;
        // Frames pass without a system root, and the dialog stays alive but has no layout object.
        // It is picked up one frame after the root exists.
        Step(3);
        Assert.Null(dialog.layoutObject);
        PopManager system = StartSystemPops();
        Step();
        Assert.True(system.HasPopPanel(dialog));

        // With neither bundle nor resource name the call returns null and logs a line instead of
        // throwing.
        DefaultDialogUtils.InitDefaultDialogUI(null, null);
        try
        {
            Assert.Null(DefaultDialogUtils.ShowTxtDialog("x", true, null, null, true, false, true));
            Assert.Contains(LogLines(), l => l.Contains("DefaultDialogUtils.ShowTxtDialog assetBundle: resName:", StringComparison.Ordinal));
        }
        finally
        {
            // The defaults are static and outlive this test, so they are put back even when an
            // assertion above fails.
            DefaultDialogUtils.InitDefaultDialogUI(QxFrame.UIBundles.Common, DialogUtils.DialogTemplate);
        }
    }

    [Fact]
    public void ALoadedCallbackThatThrowsDisposesThePopUp()
    {
        PopLayout layout = Popup();
        // Callbacks run in the order they were added. The first one throws, which disposes the
        // pop-up and keeps the second from running, hence the empty journal.
        layout.AddNotifyLoadedCB(() => throw new InvalidOperationException("broken setup"));
        layout.AddNotifyLoadedCB(() => _journal.Add("later"));
        AwaitLoaded(layout);
        Assert.True(layout.IsDisposed);
        Assert.Empty(_journal);
        Assert.Contains(LogLines(), l => l.Contains("PopLayout DemoPopup NotifyLoaded cb() Exception:broken setup", StringComparison.Ordinal));

        PopLayout loaded = Popup();
        AwaitLoaded(loaded);
        // Once the content has loaded there is nothing to wait for, so the callback runs inside
        // this call.
        loaded.AddNotifyLoadedCB(() => _journal.Add("at once"));
        Assert.Equal(["at once"], _journal);
        Assert.NotNull(loaded.Holder);
        Assert.Same(loaded, loaded.contentObject!.GetComponent<PopLayoutHolder>()!.GetPopLayout());
        loaded.Dispose();
        Assert.Null(loaded.Holder);
    }
}
