/*
 * Checks that LuaAnimatorUtils.WaitAnimationOver calls its Lua callback once, on the first frame
 * in which the clip no longer plays, or at once if it is not playing. MakeAnimation builds an
 * object with a short clip and Wait starts the waiting from Lua. PlayWatch notes the stopping
 * frame independently, and the test compares it with the frame the callback recorded.
 */
using Engine;
using Engine.Animation;
using Engine.Lua;

namespace QxFrame.Tests;

public class LuaAnimatorUtilsTest : LuaTest
{
    /// <summary>Notes, in each frame's updates (before routines resume), the first frame the clip was not playing.</summary>
    public sealed class PlayWatch : Behaviour
    {
        public Animation? Anim;
        /// <summary>
        /// -1 means the clip has not been seen stopped; once set, the value is not changed again.
        /// </summary>
        public int StoppedAt = -1;

        protected override void Update()
        {
            if (StoppedAt < 0 && Anim is not null && !Anim.IsPlaying("spin"))
                StoppedAt = Time.FrameCount;
        }
    }

    private static (SceneObject Owner, Animation Anim) MakeAnimation()
    {
        var so = new SceneObject("Dancer");
        Animation anim = so.AddComponent<Animation>();
        // The clip must run only after an explicit Play, since one test needs it not playing.
        anim.PlayAutomatically = false;
        var clip = new AnimationClip("spin");
        clip.SetCurve("", typeof(Transform), "LocalPosition.X", Curve.Linear(0f, 0f, 0.3f, 1f));
        anim.AddClip(clip, "spin");
        return (so, anim);
    }

    private static LuaState Wait(LuaState lua, SceneObject owner, Animation anim, string clip)
    {
        lua["owner"] = owner.GetComponent<Animation>();
        lua["anim"] = anim;
        // doneAt keeps the frame number seen inside the callback, for comparison with StoppedAt.
        lua.DoString("calls = 0 QxLua.LuaAnimatorUtils.WaitAnimationOver(owner, anim, '" + clip + "', function() calls = calls + 1 doneAt = Engine.Time.FrameCount end)");
        return lua;
    }

    [Fact]
    public void TheCallbackComesOnTheFirstFrameTheClipNoLongerPlays()
    {
        LuaState lua = StartLua();
        (SceneObject owner, Animation anim) = MakeAnimation();
        anim.Play("spin");
        PlayWatch watch = owner.AddComponent<PlayWatch>();
        watch.Anim = anim;
        Wait(lua, owner, anim, "spin");
        Assert.Equal(0.0, lua["calls"]);

        // The limit of 30 steps ends the loop even if the clip never stops. Before each step the
        // callback must not have come yet.
        for (int i = 0; i < 30 && watch.StoppedAt < 0; i++)
        {
            Assert.Equal(0.0, lua["calls"]);
            Step(1, 0.05f);
        }
        // Further frames would expose a second callback.
        Step(3, 0.05f);
        // 0.3 s in steps of 0.05 s makes six frames; the upper end leaves a few to spare.
        Assert.InRange(watch.StoppedAt, 6, 10);
        Assert.Equal(1.0, lua["calls"]);
        Assert.Equal((double)watch.StoppedAt, lua["doneAt"]);
    }

    [Fact]
    public void AClipThatIsNotPlayingCallsBackAtOnce()
    {
        LuaState lua = StartLua();
        (SceneObject owner, Animation anim) = MakeAnimation();
        Wait(lua, owner, anim, "spin");
        Assert.Equal(1.0, lua["calls"]);
        Step(3);
        Assert.Equal(1.0, lua["calls"]);
    }
}
