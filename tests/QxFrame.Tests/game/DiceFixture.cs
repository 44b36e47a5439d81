using System.Numerics;
using Engine;
using Engine.Physics;

namespace QxFrame.Tests.game;

/// <summary>Marks a pip graphic with the number it shows.</summary>
public sealed class Pip : Behaviour
{
    public int Number;
}

/// <summary>Dice of the shape the recorders and the playback expect, built in code.</summary>
public static class DiceFixture
{
    /// <summary>The outward normal of each face slot in the die model: slot s shows face s + 1.</summary>
    public static readonly Vector3[] SlotNormals = [-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitY, -Vector3.UnitX, Vector3.UnitX];

    /// <summary>A rest rotation (Euler degrees) for each face 1 to 6 on top.</summary>
    public static readonly Vector3[] FaceEuler = [new(90, 0, 0), new(0, 0, 0), new(270, 0, 0), new(0, 0, 180), new(0, 0, 270), new(0, 0, 90)];

    /// <summary>
    /// A die with a "TrDianshu" child holding six slots, each with an "icon" whose up axis points out of its face: the
    /// playback turns icons of slots 2, 3 and 5 by 180 degrees about X, so those slots face the other way.
    /// </summary>
    public static SceneObject Die(string name)
    {
        var die = new SceneObject(name);
        var pips = new SceneObject("TrDianshu");
        pips.Transform.SetParent(die.Transform, false);
        for (int s = 0; s < 6; s++)
        {
            var slot = new SceneObject("Slot" + (s + 1));
            slot.Transform.SetParent(pips.Transform, false);
            slot.Transform.LocalPosition = SlotNormals[s] * 0.5f;
            bool flipped = s is 2 or 3 or 5;
            slot.Transform.LocalRotation = Rotation.FromToRotation(flipped ? -Vector3.UnitY : Vector3.UnitY, SlotNormals[s]);
            var icon = new SceneObject("icon");
            icon.Transform.SetParent(slot.Transform, false);
            icon.Transform.LocalRotation = flipped ? Rotation.Euler(180, 0, 0) : Quaternion.Identity;
            icon.AddComponent<Pip>().Number = s + 1;
        }
        return die;
    }

    /// <summary>An inactive playback object with three dice, as a recorder's playback template.</summary>
    public static SceneObject Playback()
    {
        var root = new SceneObject("PlayBack");
        root.SetActive(false);
        for (int i = 0; i < 3; i++)
            Die("Die" + (i + 1)).Transform.SetParent(root.Transform, false);
        root.AddComponent<ResultPlayBack>();
        return root;
    }

    /// <summary>A live playback object (its creation hook has run).</summary>
    public static ResultPlayBack LivePlayback()
    {
        SceneObject root = Playback();
        root.SetActive(true);
        return root.GetComponent<ResultPlayBack>()!;
    }

    /// <summary>The number of the pip graphic that faces up, whatever the die's slots hold.</summary>
    public static int TopPip(Transform die)
    {
        Pip top = die.SceneObject.GetComponentsInChildren<Pip>().MaxBy(p => Vector3.Dot(p.Transform.Up, Vector3.UnitY))!;
        Assert.True(Vector3.Dot(top.Transform.Up, Vector3.UnitY) > 0.99f, "no pip faces up on " + die.SceneObject.Name);
        return top.Number;
    }

    /// <summary>An inactive dice set: three 1-unit dice with bodies and collision notes, lying in a row.</summary>
    public static SceneObject DiceSet(float mass = 100)
    {
        var set = new SceneObject("DiceSet");
        set.SetActive(false);
        for (int i = 0; i < 3; i++)
        {
            var die = new SceneObject("Die" + (i + 1));
            die.Transform.SetParent(set.Transform, false);
            die.Transform.LocalPosition = new Vector3(i * 1.6f - 1.6f, 0, 0);
            die.AddComponent<BoxCollider>();
            die.AddComponent<Rigidbody>().Mass = mass;
            die.AddComponent<DiceCollision>();
        }
        return set;
    }

    /// <summary>A floor with its top at y = 0.</summary>
    public static SceneObject Table()
    {
        var table = new SceneObject("Table");
        table.Transform.Position = new Vector3(0, -0.5f, 0);
        table.AddComponent<BoxCollider>().Size = new Vector3(80, 1, 80);
        return table;
    }
}
