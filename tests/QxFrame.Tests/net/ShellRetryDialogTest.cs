using System.Numerics;
using Engine;

namespace QxFrame.Tests;

public sealed class ShellRetryDialogTest : ShellTest
{
    public ShellRetryDialogTest() => StartStage();

    private static Vector2 ScreenCentre(SceneObject o)
    {
        var corners = new Vector3[4];
        o.RectTransform!.GetWorldCorners(corners);
        return new Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
    }

    private sealed class GameDialog : IDownloadRetryDialog
    {
        public bool IsOpen(string name) => false;

        public void Show(string name, string text, Action confirm)
        {
        }

        public void Close(string name)
        {
        }
    }

    [Fact]
    public void TheSystemManagerChoosesTheShellsDialogWithAScreenAndKeepsTheGamesOwn()
    {
        IDownloadRetryDialog before = HttpDownloadService.RetryDialog;
        try
        {
            HttpDownloadService.UseDefaultRetryDialog(hasScreen: true);
            Assert.IsType<ShellRetryDialog>(HttpDownloadService.RetryDialog);
            HttpDownloadService.UseDefaultRetryDialog(hasScreen: false);
            Assert.IsNotType<ShellRetryDialog>(HttpDownloadService.RetryDialog);
            var own = new GameDialog();
            HttpDownloadService.RetryDialog = own;
            HttpDownloadService.UseDefaultRetryDialog(hasScreen: true);
            Assert.Same(own, HttpDownloadService.RetryDialog);
        }
        finally
        {
            HttpDownloadService.RetryDialog = before;
        }
    }

    [Fact]
    public void TheRetryQuestionIsTheShellsSystemDialogOnePerNameAndItsConfirmRetries()
    {
        PopManager system = StartSystemPops();
        Assert.IsNotType<ShellRetryDialog>(HttpDownloadService.RetryDialog); // headless: the logging stand-in
        var dialogs = new ShellRetryDialog();
        var retried = new List<string>();
        const string name = "NotifyRetryDialog@HttpDownloadService ID_HASH:42";

        Assert.False(dialogs.IsOpen(name));
        dialogs.Show(name, "Download failed, try again?", () => retried.Add(name));
        Assert.True(dialogs.IsOpen(name));
        var dialog = (Dialog)system.FindFirstPopLayoutByName(name)!;
        Assert.True(dialog.IsSystemDialog);
        Assert.False(dialog.isBlurBackGround);
        AwaitLoaded(dialog);
        Assert.Equal("Download failed, try again?", dialog.ObjectList()!.Find("content")!.GetComponent<Engine.UI.Text>()!.Value);
        Assert.False(dialog.ObjectList()!.Find("cancel")!.ActiveSelf); // confirm only

        ClickAt(ScreenCentre(dialog.ObjectList()!.Find("confirm")!));
        Assert.Equal([name], retried);
        Assert.False(dialogs.IsOpen(name));

        dialogs.Show("other", "Again?", () => retried.Add("other"));
        Assert.True(dialogs.IsOpen("other"));
        dialogs.Close("other");
        dialogs.Close("never shown");
        Step(2);
        Assert.False(dialogs.IsOpen("other"));
        Assert.Equal([name], retried); // closing does not confirm
    }
}
