using System.Numerics;
using Engine;
using Engine.UI;
using QxPlugins;
using Tests.Shared;

namespace QxFrame.Tests;

[ObjectRegist]
public class CoinModel : ObservableObject
{
    private int _coins;
    private Color _tint = Color.White;
    public Font? Face;

    public int Coins
    {
        get => _coins;
        set => Set(ref _coins, value);
    }

    public Color Tint
    {
        get => _tint;
        set => Set(ref _tint, value);
    }
}

/// <summary>The command provider of the coin panel, registered by its class name.</summary>
[ObjectRegist]
public class CoinCommands : QxRegistBehaviour, ICammandProvider
{
    public CoinModel? Model;

    [Cmd("add")]
    public void Add() => Model!.Coins++;
}

/// <summary>Counts the "PlayAnim" messages its object receives.</summary>
public class AnimCounter : Behaviour
{
    public int Played;

    public void PlayAnim() => Played++;
}

public class QxModelBinderTest : BindingSceneTest
{
    private sealed class Panel
    {
        public required SceneObject Root;
        public required Text Label;
        public required QxTextBinder Text;
        public required QxChangeEventBinder Change;
        public required AnimCounter Anim;
    }

    public enum Activity { Active, OwnObjectInactive, OwnObjectDeactivated, ParentInactive }

    /// <summary>
    /// A label bound to "Coins" with a change-event binder and a counter beside it, under one root; set up while
    /// inactive, as a template copy is, then activated as <paramref name="activity"/> says.
    /// </summary>
    private Panel MakePanel(Activity activity = Activity.Active)
    {
        SceneObject root = MakeUI("panel", new Vector2(400, 100));
        root.RectTransform!.AnchoredPosition = new Vector2(0, 200); // clear of the button at the centre
        SceneObject labelObject = MakeUI("label", new Vector2(300, 50), root.Transform);
        labelObject.SetActive(false);
        Text label = labelObject.AddComponent<Text>();
        QxTextBinder text = labelObject.AddComponent<QxTextBinder>();
        text.ModelType = nameof(CoinModel);
        text.LabelBinding.MemberName = "Coins";
        text.FormatString = "Coins: {0}";
        AnimCounter anim = labelObject.AddComponent<AnimCounter>();
        QxChangeEventBinder change = labelObject.AddComponent<QxChangeEventBinder>();
        change.ModelType = nameof(CoinModel);
        change.EventBinding.MemberName = "Coins";
        if (activity == Activity.ParentInactive)
            root.SetActive(false);
        if (activity != Activity.OwnObjectInactive)
            labelObject.SetActive(true);
        if (activity == Activity.OwnObjectDeactivated) // awake and subscribed to the registered model before
            labelObject.SetActive(false);
        return new Panel { Root = root, Label = label, Text = text, Change = change, Anim = anim };
    }

    /// <summary>A model registered by its class name, or given while the binders' object or its parent is inactive.</summary>
    [Theory]
    [InlineData(Activity.Active)]
    [InlineData(Activity.OwnObjectInactive)]
    [InlineData(Activity.OwnObjectDeactivated)]
    [InlineData(Activity.ParentInactive)]
    public void ALabelAChangeEventAndAButtonFollowTheModel(Activity activity)
    {
        var model = new CoinModel { Coins = 3 };
        CoinCommands commands = new SceneObject("commands").AddComponent<CoinCommands>();
        commands.Model = model;
        QxClickEvtBinder click = MakeButton().SceneObject.AddComponent<QxClickEvtBinder>();
        click.ModelType = nameof(CoinCommands);
        click.cmdMemberName = "add";

        Panel panel = MakePanel(activity);
        if (activity != Activity.Active)
        {
            using var log = new LogCapture();
            var given = new CoinModel { Coins = 4 };
            commands.Model = given;
            panel.Text.Model = given;
            panel.Change.Model = given;
            Assert.Equal(activity != Activity.ParentInactive, log.OfType(LogType.Log).Contains("ObserverList binding false for label"));
            given.Coins = 5; // changed while inactive
            Step();
            // A binder set up already shows the model it is given once; one not woken yet shows nothing.
            Assert.Equal(activity == Activity.OwnObjectDeactivated ? "Coins: 4" : "", panel.Label.Value);
            panel.Label.SceneObject.SetActive(true);
            panel.Root.SetActive(true);
            model = given;
        }
        Step();
        Assert.Equal(activity == Activity.Active ? "Coins: 3" : "Coins: 5", panel.Label.Value);
        Assert.Equal(0, panel.Anim.Played); // the first value is only recorded

        model.Coins = 10;
        Step();
        Assert.Equal("Coins: 10", panel.Label.Value);
        Assert.Equal(1, panel.Anim.Played);

        ClickCentre();
        Assert.Equal(11, model.Coins);
        Assert.Equal("Coins: 11", panel.Label.Value);
        Assert.Equal(2, panel.Anim.Played);
    }

    [Fact]
    public void EqualValuesSendNoPlayAnim()
    {
        var model = new CoinModel { Coins = 5 };
        Panel panel = MakePanel();
        Step();
        model.Coins = 5; // the setter sends nothing
        model.NotifyUpdate("Coins", 5); // a new box of an equal number
        panel.Change.OnBindingRefresh();
        panel.Text.OnBindingRefresh();
        Assert.Equal(0, panel.Anim.Played);
        model.NotifyUpdate("Coins", 6);
        model.NotifyUpdate("Coins", 6);
        Assert.Equal(1, panel.Anim.Played);

        // Each activation starts over: the first value after it is only recorded.
        panel.Root.SetActive(false);
        panel.Root.SetActive(true);
        model.NotifyUpdate("Coins", 7);
        Assert.Equal(1, panel.Anim.Played);
        model.NotifyUpdate("Coins", 8);
        Assert.Equal(2, panel.Anim.Played);
    }

    [Fact]
    public void AGivenModelReplacesTheRegisteredOneAndNoneClearsTheView()
    {
        var registered = new CoinModel { Coins = 1 };
        Panel panel = MakePanel();
        Step();
        Assert.Equal("Coins: 1", panel.Label.Value);

        var given = new CoinModel { Coins = 2 };
        panel.Text.Model = given;
        Assert.Equal("Coins: 2", panel.Label.Value);
        registered.Coins = 50; // unsubscribed from the registered one
        Assert.Equal("Coins: 2", panel.Label.Value);
        panel.Text.Model = given; // the same again: nothing
        given.Coins = 3;
        Assert.Equal("Coins: 3", panel.Label.Value);

        var third = new CoinModel { Coins = 30 };
        panel.Text.Model = third;
        given.Coins = 4;
        Assert.Equal("Coins: 30", panel.Label.Value);

        panel.Text.FormatString = "";
        panel.Text.Model = null; // the registered one is current for reading again, subscribed to nothing
        Assert.Same(third, ObjectRegistor.ModelObjsResistor!.GetInstance<CoinModel>(nameof(CoinModel)));
        Assert.Equal("30", panel.Label.Value);
        third.Coins = 31;
        Assert.Equal("30", panel.Label.Value);

        ObjectRegistor.ModelObjsResistor = new ObjectRegistorEntry(typeof(ObservableObject));
        try
        {
            panel.Text.OnBindingRefresh(); // no model at all: the label is cleared
            Assert.Equal("", panel.Label.Value);
        }
        finally
        {
            ObjectRegistor.ModelObjsResistor = new ObjectRegistorEntry(typeof(ObservableObject));
        }
        GC.KeepAlive(registered);
    }

    [Fact]
    public void ColourAndFontFollowOnlyWhenTheirMembersAreNamed()
    {
        var model = new CoinModel { Coins = 1 };
        SceneObject root = MakeUI("root", new Vector2(100, 100));
        Text label = MakeUI("deep", new Vector2(100, 100), root.Transform).AddComponent<Text>(); // found below
        label.Color = Color.Black;
        QxTextBinder plain = root.AddComponent<QxTextBinder>();
        plain.LabelBinding.MemberName = "Coins";
        plain.Model = model;
        model.NotifyUpdate("", Color.Red); // an empty name reaches no unnamed colour binding
        Assert.Equal(Color.Black, label.Color);
        Assert.Same(label, plain.Label);

        SceneObject otherObject = MakeUI("other", new Vector2(100, 100));
        otherObject.SetActive(false); // set up before it wakes, as a template is
        Text other = otherObject.AddComponent<Text>();
        Font raw = other.Font;
        QxTextBinder styled = otherObject.AddComponent<QxTextBinder>();
        styled.ColorBinding.MemberName = "Tint";
        styled.FontBinding.MemberName = "Face";
        otherObject.SetActive(true);
        Font face = Font.CreateFromFile("/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf")!;
        model.Face = face;
        styled.Model = model;
        model.Tint = Color.Green;
        Assert.Equal(Color.Green, other.Color);
        Assert.Same(face, other.Font);
        model.NotifyUpdate("Face", "not a font");
        Assert.Same(raw, other.Font);
        model.NotifyUpdate("Face", face);
        EngineObject.DestroyImmediate(face);
        model.NotifyUpdate("Face", face); // gone: back to the label's own font
        Assert.Same(raw, other.Font);
        Assert.Throws<InvalidCastException>(() => styled.OnBindingMessage(new ObservableMessage { Name = "Tint", Value = "red" }));
        styled.Model = null;
        Assert.Equal(Color.Green, other.Color); // none leaves the colour
    }

    [Fact]
    public void ABinderWithoutATextSaysSoAndAppliesNothing()
    {
        using var log = new LogCapture();
        QxTextBinder binder = MakeUI("empty", new Vector2(10, 10)).AddComponent<QxTextBinder>();
        binder.LabelBinding.MemberName = "Coins";
        binder.Model = new CoinModel { Coins = 2 };
        Assert.Equal(["Text Not Found"], log.OfType(LogType.Log));
        Assert.Null(binder.Label);
    }

    [Fact]
    public void ADisabledBinderIgnoresMessagesAndADestroyedOneUnsubscribes()
    {
        var model = new CoinModel { Coins = 1 };
        Panel panel = MakePanel();
        Step();
        panel.Text.Enabled = false;
        model.Coins = 2;
        Assert.Equal("Coins: 1", panel.Label.Value);
        panel.Text.Enabled = true; // enabling does not refresh
        Assert.Equal("Coins: 1", panel.Label.Value);
        panel.Text.OnBindingRefresh();
        Assert.Equal("Coins: 2", panel.Label.Value);

        int heard = 0;
        model.ObserverList += _ => heard++;
        EngineObject.DestroyImmediate(panel.Root);
        model.Coins = 3; // no destroyed binder is called
        Assert.Equal(1, heard);
    }
}
