using System.Numerics;
using Engine;
using Engine.UI;
using QxFrame.Item;

namespace Client.Demo;

/// <summary>
/// Underlines the links of the <see cref="HyperText"/> on its object, in the links' colour: the text has no underline of
/// its own, and a link that is only coloured reads as disabled text. The bars follow the links' boxes after each layout.
/// </summary>
[RequireComponent(typeof(HyperText))]
public sealed class LinkUnderlines : Behaviour
{
    /// <summary>The bars' thickness and their gap below the text, in UI units.</summary>
    public const float Thickness = 2, Gap = 1;

    private readonly List<Image> _bars = new();
    private HyperText? _text;

    /// <summary>The bars that show now, one per box of a link.</summary>
    public IReadOnlyList<Image> Bars => _bars.Where(b => b.SceneObject.ActiveSelf).ToList();

    protected override void Awake() => _text = SceneObject.GetComponent<HyperText>();

    protected override void LateUpdate()
    {
        if (_text is null)
            return;
        var pivot = ((RectTransform)Transform).Pivot;
        int used = 0;
        foreach (HyperTextInfo link in _text.Links)
        {
            foreach (Rect box in link.rectList)
            {
                Image bar = Bar(used++);
                var rt = (RectTransform)bar.Transform;
                rt.AnchorMin = rt.AnchorMax = pivot;
                rt.Pivot = Vector2.Zero;
                rt.AnchoredPosition = new Vector2(box.XMin, box.YMin - Gap - Thickness);
                rt.SizeDelta = new Vector2(box.Width, Thickness);
                bar.Color = HyperText.LinkColor;
            }
        }
        for (int i = 0; i < _bars.Count; i++)
            _bars[i].SceneObject.SetActive(i < used);
    }

    private Image Bar(int index)
    {
        while (_bars.Count <= index)
        {
            var so = new SceneObject("underline", typeof(RectTransform));
            so.Transform.SetParent(Transform, false);
            Image image = so.AddComponent<Image>();
            image.RaycastTarget = false;
            _bars.Add(image);
        }
        return _bars[index];
    }
}
