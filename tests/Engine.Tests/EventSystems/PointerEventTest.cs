using System.Numerics;
using Engine.EventSystems;
using Engine.UI;
using static Engine.Tests.UI.UITestKit;

namespace Engine.Tests.EventSystems;

public class PointerEventTest : UIEventTest
{
    [Fact]
    public void ClickOnAGraphicGivesDownUpClick()
    {
        MakeEventSystem();
        Canvas canvas = MakeCanvas();
        Quad q = Add<Quad>(canvas, "button", new Vector2(100, 100));
        EventLog log = q.SceneObject.AddComponent<EventLog>();
        MoveTo(640, 360);
        Press();
        Release();
        Assert.Equal(["button:enter", "button:down", "button:init", "button:up", "button:click"], log.Journal);
    }
}
