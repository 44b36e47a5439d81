using System.Globalization;
using System.Numerics;
using System.Reflection;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace QxFrame.Extensions.GameDebug;

/// <summary>
/// One component's block in an inspector window: its type name, and folded below it a row per public property (instance
/// and class-wide) with the value as text; vectors get a field per axis. A non-root canvas shows only its sorting.
/// </summary>
/// <remarks>
/// Reading is kept free of side effects: getters known to make copies of materials or meshes are not called, and a
/// getter that throws shows "&lt;error: message&gt;" in place of its value.
/// </remarks>
public class ZComponentDrawer : Behaviour
{
    /// <summary>Getters that make the component's own copy of a shared asset when read.</summary>
    private static readonly (Type Owner, string Name)[] CopyingGetters =
    [
        (typeof(Renderer), nameof(Renderer.Material)),
        (typeof(Renderer), nameof(Renderer.Materials)),
        (typeof(MeshFilter), nameof(MeshFilter.Mesh)),
    ];

    public Component? drawComponent;

    /// <summary>Template of one property row.</summary>
    public SceneObject? propertyContain;

    /// <summary>Template of one field (carries a <see cref="ZPropertyInput"/>).</summary>
    public SceneObject? propertyInput;

    /// <summary>Holder of the property rows; folded at first.</summary>
    public SceneObject? componentDetailObj;

    public SceneObject? componentNameObj;
    public Button? btnExpandDetail;
    public Text? componentName;

    protected override void Awake()
    {
        base.Awake();
        btnExpandDetail?.OnClick.AddListener(() =>
        {
            if (componentDetailObj is not null)
                componentDetailObj.SetActive(!componentDetailObj.ActiveSelf);
        });
    }

    public void SetData(Component comp)
    {
        drawComponent = comp;
        UpdateDrawComponent();
    }

    /// <summary>Builds the block of <see cref="drawComponent"/>.</summary>
    public void UpdateDrawComponent()
    {
        if (drawComponent is null)
            return;
        componentNameObj?.SetActive(true);
        componentDetailObj?.SetActive(false);
        Type type = drawComponent.GetType();
        if (componentName is not null)
            componentName.Value = type.Name;
        if (drawComponent is Canvas { IsRootCanvas: false } canvas)
        {
            DrawProperty("pixelPerfect", canvas.PixelPerfect ? "True" : "False");
            DrawProperty("overrideSorting", canvas.OverrideSorting ? "True" : "False");
            DrawProperty("sorttingLayer", canvas.SortingLayerName);
            DrawProperty("sortingOrder", canvas.SortingOrder.ToString(CultureInfo.InvariantCulture));
            return;
        }
        foreach (PropertyInfo p in type.GetProperties(BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static))
        {
            if (p.Name is "rigidbody" or "rigidbody2D" || p.PropertyType.Name == "Component"
                || p.GetIndexParameters().Length > 0 || p.GetMethod is not { IsPublic: true } || MakesCopy(p))
                continue;
            object? value;
            try
            {
                value = p.GetValue(p.GetMethod.IsStatic ? null : drawComponent);
            }
            catch (Exception e)
            {
                DrawProperty(p.Name, "<error: " + (e.InnerException ?? e).Message + ">");
                continue;
            }
            switch (value)
            {
                case Vector3 v3:
                    DrawVector3Property(p.Name, v3);
                    break;
                case Vector2 v2:
                    DrawVector2Property(p.Name, v2);
                    break;
                default:
                    DrawProperty(p.Name, ValueText(value));
                    break;
            }
        }
    }

    /// <summary>A property row with one field.</summary>
    public void DrawProperty(string name, string val) => GetPropertyInput(NewRow())?.SetData(name, val);

    /// <summary>A property row with the fields name.x, name.y and name.z.</summary>
    public void DrawVector3Property(string name, Vector3 vect)
    {
        Transform? row = NewRow();
        GetPropertyInput(row)?.SetData(name + ".x", ValueText(vect.X));
        GetPropertyInput(row)?.SetData(name + ".y", ValueText(vect.Y));
        GetPropertyInput(row)?.SetData(name + ".z", ValueText(vect.Z));
    }

    /// <summary>A property row with the fields name.x and name.y.</summary>
    public void DrawVector2Property(string name, Vector2 vect)
    {
        Transform? row = NewRow();
        GetPropertyInput(row)?.SetData(name + ".x", ValueText(vect.X));
        GetPropertyInput(row)?.SetData(name + ".y", ValueText(vect.Y));
    }

    /// <summary>A new field, under <paramref name="parent"/> when one is given, activated; none without a template.</summary>
    public ZPropertyInput? GetPropertyInput(Transform? parent)
    {
        if (!EngineObject.IsAlive(propertyInput))
            return null;
        SceneObject field = Instantiate(propertyInput);
        if (parent is not null)
        {
            field.Transform.SetParent(parent, false);
            field.Transform.LocalScale = Vector3.One;
            field.Transform.LocalPosition = Vector3.Zero;
        }
        field.SetActive(true);
        return field.GetComponent<ZPropertyInput>();
    }

    private Transform? NewRow()
    {
        if (!EngineObject.IsAlive(propertyContain))
            return componentDetailObj?.Transform;
        SceneObject row = Instantiate(propertyContain);
        row.SetActive(true);
        row.Transform.SetParent(componentDetailObj?.Transform ?? Transform, false);
        row.Transform.LocalScale = Vector3.One;
        row.Transform.LocalPosition = Vector3.Zero;
        return row.Transform;
    }

    private static bool MakesCopy(PropertyInfo p)
    {
        foreach ((Type owner, string name) in CopyingGetters)
        {
            if (p.Name == name && owner.IsAssignableFrom(p.DeclaringType))
                return true;
        }
        return false;
    }

    private static string ValueText(object? value) => value switch
    {
        null => "null",
        float f => f.ToString(CultureInfo.InvariantCulture),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };
}
