/*
 * Checks that AvatarRestore.reset zeroes the renderer's blend shapes and switches off both the
 * direct children of its root and the objects in a GameObjectList on the same scene object. One
 * test sets up all three and calls reset from Lua; the other calls it from C# with parts of the
 * setup missing.
 */
using Engine;
using Engine.Content;
using Engine.Lua;
using Engine.Rendering;
using QxLua;
using QxPlugins;

namespace QxFrame.Tests;

public class AvatarRestoreTest : LuaTest
{
    [Fact]
    public void ResetZeroesEveryBlendShapeAndHidesTheRootsChildrenAndTheListedObjects()
    {
        var avatar = new SceneObject("Avatar");
        var face = new SceneObject("Face");
        face.Transform.SetParent(avatar.Transform, false);
        var mesh = new Mesh { Name = "face" };
        foreach (string shape in new[] { "smile", "blink", "frown" })
            mesh.AddBlendShape(shape);
        var skin = face.AddComponent<SkinnedMeshRenderer>();
        skin.SharedMesh = mesh;
        // The weights are 10, 20 and 30, so a zero afterwards can only come from the reset.
        for (int i = 0; i < 3; i++)
            skin.SetBlendShapeWeight(i, 10f * (i + 1));

        var parts = new SceneObject("Parts");
        parts.Transform.SetParent(avatar.Transform, false);
        SceneObject[] partList = Enumerable.Range(0, 3).Select(i => new SceneObject("Part" + i)).ToArray();
        foreach (SceneObject p in partList)
            p.Transform.SetParent(parts.Transform, false);
        // One part starts switched off: a reset that toggled the state would turn it on and fail
        // the check below.
        partList[2].SetActive(false);
        var grandchild = new SceneObject("Buckle");
        grandchild.Transform.SetParent(partList[0].Transform, false);
        var hat = new SceneObject("Hat");
        var glasses = new SceneObject("Glasses");

        var restore = avatar.AddComponent<AvatarRestore>();
        restore.renderer = skin;
        restore.root = parts.Transform;
        // The null in the middle must be passed over, with glasses after it still reached.
        avatar.AddComponent<GameObjectList>()!.GameObjectLst.AddRange([hat, null, glasses]);

        LuaState lua = StartLua();
        lua["avatar"] = restore;
        lua.DoString("avatar:reset()");

        Assert.Equal([0f, 0f, 0f], Enumerable.Range(0, 3).Select(skin.GetBlendShapeWeight));
        Assert.All(partList, p => Assert.False(p.ActiveSelf));
        // Only the grandchild's own flag is tested. It stays true although its parent Part0 is now
        // off, which shows that the reset does not go deeper than the root's children.
        Assert.True(grandchild.ActiveSelf);
        Assert.False(hat.ActiveSelf);
        Assert.False(glasses.ActiveSelf);
        Assert.True(avatar.ActiveSelf && parts.ActiveSelf && face.ActiveSelf);
    }

    [Fact]
    public void WithoutRendererRootOrListItResetsWhatItHas()
    {
        var avatar = new SceneObject("Avatar");
        var restore = avatar.AddComponent<AvatarRestore>();
        // With no renderer, root or list set, the call has to return without throwing.
        restore.reset();
        var child = new SceneObject("Part");
        // The root may be the avatar's own transform, and a child attached after the assignment is
        // still found.
        restore.root = avatar.Transform;
        child.Transform.SetParent(avatar.Transform, false);
        restore.reset();
        Assert.False(child.ActiveSelf);
    }
}
