using System.Numerics;
using Engine;
using Engine.UI;

namespace QxFrame.Tests;

/// <summary>Small builders of the debug tools' templates, as a panel's author would lay them out.</summary>
internal static class DebugFixtures
{
    /// <summary>A UI object under <paramref name="parent"/> (a root when none).</summary>
    public static SceneObject Ui(string name, Transform? parent = null, float width = 100, float height = 30)
    {
        var so = new SceneObject(name, typeof(RectTransform));
        if (parent is not null)
            so.Transform.SetParent(parent, false);
        ((RectTransform)so.Transform).SizeDelta = new Vector2(width, height);
        return so;
    }

    /// <summary>A text child named "Label".</summary>
    public static Text Label(Transform parent, string value = "")
    {
        Text text = Ui("Label", parent).AddComponent<Text>();
        text.Value = value;
        return text;
    }

    /// <summary>An inactive template of <typeparamref name="T"/> with a label under <paramref name="holder"/>.</summary>
    public static T Template<T>(string name, Transform holder) where T : Component
    {
        SceneObject so = Ui(name, holder);
        so.SetActive(false);
        so.AddComponent<Image>();
        Label(so.Transform);
        return so.AddComponent<T>();
    }

    /// <summary>A toggle on an image with a label, active, under <paramref name="parent"/>.</summary>
    public static Toggle Toggle(string name, Transform parent, string label = "")
    {
        SceneObject so = Ui(name, parent);
        Toggle t = so.AddComponent<Toggle>();
        t.TargetGraphic = so.AddComponent<Image>();
        Label(so.Transform, label);
        return t;
    }

    public static Button Button(string name, Transform parent)
    {
        SceneObject so = Ui(name, parent);
        Button b = so.AddComponent<Button>();
        b.TargetGraphic = so.AddComponent<Image>();
        return b;
    }
}
