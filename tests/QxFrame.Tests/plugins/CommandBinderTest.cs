/*
 * Checks how marked methods of a provider run as commands, whether started by a button click
 * through QxClickEvtBinder, by a direct Execute, or by name through QxCommandBridge. The nested
 * providers record what ran, so each test sets a provider or leaves it to the registry, triggers a
 * command and compares the record. Time matters in the registry test: components register when
 * they are created, and the binder looks them up at the click, not when it is made.
 */
using Engine;
using Engine.UI;
using QxPlugins;
using Tests.Shared;

namespace QxFrame.Tests;

public class CommandBinderTest : BindingSceneTest
{
    /// <summary>A provider with commands, an unmarked method of a command's name and a second method marked "open".</summary>
    public class ShopCommands : ICammandProvider
    {
        /// <summary>
        /// Holds one entry per run in the order of the runs, so a comparison with it shows a wrong
        /// command, a repeated one and a missing one alike.
        /// </summary>
        public readonly List<string> Calls = new();

        [Cmd("open")]
        public void Open() => Calls.Add("open");

        [Cmd("open")]
        public void OpenAgain() => Calls.Add("open again");

        [Cmd("close")]
        public void Close() => Calls.Add("close");

        public void buy() => Calls.Add("buy");

        /// <summary>
        /// Has the mark but also a parameter, which makes looking it up throw; lookups of the other
        /// names on this class still work.
        /// </summary>
        [Cmd("withArg")]
        public void WithArg(int n) => Calls.Add("arg " + n);

        [Cmd("failing")]
        public void Failing() => throw new InvalidOperationException("command failed");
    }

    /// <summary>
    /// Found through the registry under its class name, which is why the test passes
    /// nameof(RegisteredShop) as the model type. The counter belongs to the instance, so it shows
    /// which of two registered shops a click reached.
    /// </summary>
    [ObjectRegist]
    public class RegisteredShop : QxRegistBehaviour, ICammandProvider
    {
        public int Opened;

        [Cmd("open")]
        public void Open() => Opened++;
    }

    private QxClickEvtBinder MakeClickBinder(string command, string modelType = "")
    {
        Button button = MakeButton();
        QxClickEvtBinder binder = button.SceneObject.AddComponent<QxClickEvtBinder>();
        binder.cmdMemberName = command;
        binder.ModelType = modelType;
        // The frame runs after both names are set, so the binder has them before the first click.
        Step();
        return binder;
    }

    [Fact]
    public void AClickRunsTheGivenProvidersCommandOfTheBindersName()
    {
        QxClickEvtBinder binder = MakeClickBinder("close");
        ClickCentre(); // no provider yet: nothing
        var shop = new ShopCommands();
        binder.CmdProvider = shop;
        ClickCentre();
        Assert.Equal(["close"], shop.Calls);

        binder.Cammand = "open"; // two methods carry the name: the first declared runs
        ClickCentre();
        binder.Cammand = "buy"; // a public method, but not a command
        ClickCentre();
        // The click on "buy" left no entry and threw nothing, though the provider has a public
        // method of that name.
        Assert.Equal(["close", "open"], shop.Calls);
        Assert.Equal(typeof(ICammandProvider), binder.BindingBaseType);
    }

    [Fact]
    public void WithoutAGivenProviderTheRegisteredOneOfTheModelTypeIsLookedUpAtEveryClick()
    {
        QxClickEvtBinder binder = MakeClickBinder("open", nameof(RegisteredShop));
        ClickCentre();
        Assert.Null(binder.CmdProvider);

        // Registered after the binder was made, then replaced by a newer one of the class.
        RegisteredShop first = new SceneObject("shop1").AddComponent<RegisteredShop>();
        ClickCentre();
        Assert.Equal(1, first.Opened);
        RegisteredShop second = new SceneObject("shop2").AddComponent<RegisteredShop>();
        ClickCentre();
        // The second click went to the newer shop alone: the first stays at 1 from the click
        // before.
        Assert.Equal((1, 1), (first.Opened, second.Opened));

        // A given provider wins; giving none goes back to the registry.
        var given = new ShopCommands();
        binder.CmdProvider = given;
        ClickCentre();
        Assert.Equal(["open"], given.Calls);
        binder.CmdProvider = null;
        // Calling Execute directly takes the same registry path as a click, which raises the
        // second shop's count from 1 to 2.
        binder.Execute();
        Assert.Equal(2, second.Opened);
    }

    [Fact]
    public void CommandsAreEqualWhenTheyCallOneMethodOnOneObject()
    {
        var a = new ShopCommands();
        var b = new ShopCommands();
        // Two separate lookups must compare equal by target object and method, whether or not they
        // return the same instance.
        Assert.Equal(CammandsExt.GetCammand(a, "open"), CammandsExt.GetCammand(a, "open"));
        Assert.NotEqual(CammandsExt.GetCammand(a, "open"), CammandsExt.GetCammand(b, "open"));
        Assert.NotEqual(CammandsExt.GetCammand(a, "open"), CammandsExt.GetCammand(a, "close"));
        Assert.Null(CammandsExt.GetCammand(a, "Open")); // names are case-sensitive
    }

    [Fact]
    public void AMarkedMethodWithParametersOrAFailingCommandReachesTheCaller()
    {
        var shop = new ShopCommands();
        // The exception comes from the lookup itself, before anything is invoked.
        Assert.Throws<ArgumentException>(() => CammandsExt.GetCammand(shop, "withArg"));
        QxClickEvtBinder binder = new SceneObject("b").AddComponent<QxClickEvtBinder>();
        binder.CmdProvider = shop;
        binder.cmdMemberName = "failing";
        // Execute is called without a click, so the command's own exception arrives here with its
        // type unchanged.
        Assert.Throws<InvalidOperationException>(binder.Execute);
    }

    [Fact]
    public void TheBridgeRunsCommandsByNameAndWarnsOfMissingOnesOnlyWithAProvider()
    {
        QxCommandBridge bridge = new SceneObject("bridge").AddComponent<QxCommandBridge>();
        using var log = new LogCapture();
        bridge.Execute("close"); // no provider: nothing, no warning
        Assert.Empty(log.Messages);

        var shop = new ShopCommands();
        bridge.CommandProvider = shop;
        bridge.Execute("close");
        bridge.Execute("buy");
        bridge.Execute("buy");
        Assert.Equal(["close"], shop.Calls);
        // The warning is repeated for each failed call, not given once per name.
        Assert.Equal(["buy : Command doesn't exist!", "buy : Command doesn't exist!"], log.OfType(LogType.Warning));
    }
}
