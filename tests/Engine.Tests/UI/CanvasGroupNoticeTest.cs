using Engine.UI;
using Tests.Shared;

namespace Engine.Tests.UI;

/// <summary>
/// Group changes reach the handlers of the group's subtree; the walk is skipped only while no handler exists, so a
/// handler made late, destroyed alone or with its object is counted as it comes and goes.
/// </summary>
public class CanvasGroupNoticeTest : HeadlessTest
{
    private sealed class Listener : Component, ICanvasGroupChangedHandler
    {
        public int Heard;

        public void OnCanvasGroupChanged() => Heard++;
    }

    [Fact]
    public void HandlersBelowAGroupHearItsChangesFromTheirMakingToTheirDestruction()
    {
        var root = new SceneObject("root");
        var group = root.AddComponent<CanvasGroup>();
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform, false);
        group.Alpha = 0.5f; // made before any handler: nobody to tell

        var listener = child.AddComponent<Listener>();
        Assert.True(CanvasGroup.AnyChangeHandlers);
        group.Alpha = 0.25f;
        group.Alpha = 0.25f; // unchanged: no notice
        Assert.Equal(1, listener.Heard);

        var second = new SceneObject("second").AddComponent<Listener>();
        second.SceneObject.Transform.SetParent(child.Transform, false);
        EngineObject.DestroyImmediate(listener);
        group.Alpha = 1f;
        Assert.Equal(1, listener.Heard);
        Assert.Equal(1, second.Heard);
        Assert.True(CanvasGroup.AnyChangeHandlers); // the second still lives

        EngineObject.DestroyImmediate(root);
        Assert.True(second.IsDestroyed);
    }
}
