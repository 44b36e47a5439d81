/*
 * Checks that badges show, hide and number themselves from the counts that the static
 * RedPointNotice keeps by path. The constructor and Dispose reset it, so registrations do not pass
 * from one test to the next. Badge builds an owner around the shared dot template and activates
 * it, which registers the path; after that UpdateNode pushes a count to the badge, while Show asks
 * the registered count function.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace QxFrame.Tests;

public class RedPointTest : FrameworkTest
{
    private readonly SceneObject _template;

    public RedPointTest()
    {
        RedPointNotice.Reset();
        // The badge template: a dot with its number as the first child.
        _template = new SceneObject("dot", typeof(RectTransform));
        _template.AddComponent<Image>();
        var number = new SceneObject("number", typeof(RectTransform));
        number.Transform.SetParent(_template.Transform, false);
        number.AddComponent<Text>();
        _template.SetActive(false);
    }

    public override void Dispose()
    {
        RedPointNotice.Reset();
        base.Dispose();
    }

    /// <summary>
    /// Path, template and placement are set while the owner is inactive, because the badge uses
    /// them when it first becomes active. The step lets that finish before the badge is returned.
    /// </summary>
    private RedPoint Badge(string path)
    {
        var owner = new SceneObject("button " + path, typeof(RectTransform));
        owner.SetActive(false);
        RedPoint badge = owner.AddComponent<RedPoint>()!;
        badge.RedPointObj = _template;
        badge.Path = path;
        badge.Pos = new Vector3(40, 20, 0);
        badge.Scale = 2;
        owner.SetActive(true);
        Step();
        return badge;
    }

    private static bool Shown(RedPoint badge) => badge.PointObject!.ActiveSelf;

    /// <summary>
    /// Relies on the number being the first child of the dot, as the template has it.
    /// </summary>
    private static string Number(RedPoint badge) => badge.PointObject!.Transform.GetChild(0).SceneObject.GetComponent<Text>()!.Value;

    [Theory]
    [InlineData(3, true)]
    [InlineData(0, false)]
    public void ABadgeTakesItsPathsCountWhenItFirstBecomesActive(int count, bool shown)
    {
        RedPointNotice.RegistRequireFunc("mail", () => count);
        RedPointNotice.RegistRequireFunc("mail", () => 99); // the first registration wins
        RedPoint badge = Badge("mail");
        Assert.Equal(shown, Shown(badge));
        // The number is written even when the badge is hidden: a count of 0 leaves the text "0".
        Assert.Equal(count.ToString(System.Globalization.CultureInfo.InvariantCulture), Number(badge));
        Transform dot = badge.PointObject!.Transform;
        Assert.Equal(badge.Transform, dot.Parent);
        Assert.Equal((new Vector3(40, 20, 0), new Vector3(2)), (dot.LocalPosition, dot.LocalScale));
    }

    [Fact]
    public void ABadgeShowsAndHidesAsItsNoticeChanges()
    {
        int count = 0;
        RedPointNotice.RegistRequireFunc("quests", () => count);
        RedPoint badge = Badge("quests");
        Assert.False(Shown(badge));
        // The pushed number is used as it is; the count function would still answer 0.
        RedPointNotice.UpdateNode("quests", 5);
        Assert.True(Shown(badge));
        Assert.Equal("5", Number(badge));
        RedPointNotice.UpdateNode("quests", 0);
        Assert.False(Shown(badge));

        // Show asks the count function.
        RedPointNotice.Show("quests");
        Assert.False(Shown(badge));
        count = 1;
        RedPointNotice.Show("quests");
        Assert.True(Shown(badge));
        // Hide works although the count function still answers 1.
        RedPointNotice.Hide("quests");
        Assert.False(Shown(badge));
    }

    [Fact]
    public void ASecondBadgeOnAPathIsNotRegisteredAndItsDestructionLeavesTheFirstOne()
    {
        RedPoint first = Badge("shop");
        RedPoint second = Badge("shop");
        // The count reaches the first badge alone; the second found the path taken and stays
        // hidden.
        RedPointNotice.UpdateNode("shop", 2);
        Assert.True(Shown(first));
        Assert.False(Shown(second));

        // The second badge shares the path's name but does not own the entry, so its end must not
        // remove it. The updates to 0 and 4 prove that the first is still reached.
        EngineObject.Destroy(second.SceneObject);
        Step();
        RedPointNotice.UpdateNode("shop", 0);
        Assert.False(Shown(first));
        RedPointNotice.UpdateNode("shop", 4);
        Assert.Equal("4", Number(first));

        // The registered one takes its path out, and a new badge can have it.
        EngineObject.Destroy(first.SceneObject);
        Step();
        RedPoint third = Badge("shop");
        RedPointNotice.UpdateNode("shop", 1);
        Assert.True(Shown(third));
    }

    [Fact]
    public void AfterResetNoBadgeIsReachedUntilBadgesRegisterAgain()
    {
        RedPointNotice.RegistRequireFunc("bag", () => 7);
        RedPoint badge = Badge("bag");
        Assert.True(Shown(badge));
        RedPointNotice.Reset();
        // The path has no badge after the reset, so this update changes nothing and the old badge
        // stays as it was.
        RedPointNotice.UpdateNode("bag", 0);
        Assert.True(Shown(badge));
        RedPoint again = Badge("bag");
        RedPointNotice.UpdateNode("bag", 0);
        Assert.False(Shown(again));
        // The new registration belongs to the new badge only; the old one keeps showing.
        Assert.True(Shown(badge));
    }
}
