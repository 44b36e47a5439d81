using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;
using Engine;
using Engine.EventSystems;
using Engine.UI;

namespace QxFrame.Item;

/// <summary>
/// A text with tappable links written in link mark-up: "&lt;u&gt;&lt;a click=KEY KIND=VALUE&gt;shown&lt;/a&gt;&lt;/u&gt;"
/// (any inner tag carrying "click=" and one of the kinds "param", "url" or "msg"). Links are drawn in the link colour,
/// darken while pressed, and on a release over them report by kind: a "url" link to <see cref="NotifyUrl"/> (or, without
/// one, opened by <see cref="Application.OpenUrl"/>, which opens only http, https and mailto addresses), a "msg" link to
/// <see cref="NotifyMsg"/>, a "param" link to the log. Drags are passed on to <see cref="Scroll"/> when set. Main thread only.
/// </summary>
/// <remarks>
/// The hit rectangles come from the laid-out quads of each link's shown text (four vertices per UTF-16 unit of the
/// displayed text, tags included), one rectangle per line the link covers, refreshed with every mesh.
/// </remarks>
public class HyperText : Text, IPointerDownHandler, IPointerUpHandler, IDragHandler, IBeginDragHandler, IEndDragHandler
{
    private const string ColorTagFormat = "<color={0}>";
    private const string ColorTagClose = "</color>";

    /// <summary>The one colour of every link: (96, 121, 143) / 255, opaque.</summary>
    public static readonly Color LinkColor = new(96 / 255f, 121 / 255f, 143 / 255f, 1);

    /// <summary>Receives the value of a released "msg" link.</summary>
    public Action<string>? NotifyMsg;

    /// <summary>Receives the value of a released "url" link; without it the address is opened.</summary>
    public Action<string>? NotifyUrl;

    /// <summary>The mark-up; after each update the cleaned mark-up ("&lt;br/&gt;" removed, "\n" as two characters made a line feed).</summary>
    public string Text = "";

    /// <summary>A setting no drawing reads.</summary>
    public Color Highlight = Color.White;

    /// <summary>A setting no drawing reads.</summary>
    public Color PressDown = Color.White;

    /// <summary>How far outside a link's rectangles a press still hits it, in the text's local units.</summary>
    public float Border = 10;

    /// <summary>Whether links are underlined; no underline images are made either way.</summary>
    public bool Underline = true;

    [SerializeField] private List<Image?> _imageList = new();

    /// <summary>An enclosing scroll view that receives the drags that start on the text.</summary>
    public ScrollRect? Scroll;

    /// <summary>Kept for templates; link positions come from the displayed text itself.</summary>
    public int Off = 10;

    /// <summary>Kept for templates; it only enters the diagnostic offset of the update log.</summary>
    public int show = 20;

    private Regex? s_Regex;
    private readonly List<HyperTextInfo> _infoList = new();
    private HyperTextInfo? _pointDown;
    private string? _originalText;
    private string? _highlightText;
    private bool _focused;
    private Routine? _createLinesStep;

    /// <summary>
    /// The link pattern: an opening "&lt;u&gt;", an inner tag with click=key and kind=value, the shown text, and a closing
    /// tag ending in "/u&gt;".
    /// </summary>
    public const string LinkPattern = @"<u>.+?(click)\s*=(.+?)\s*(param|url|msg)\s*=(.+?)>(.*?)<.+?/u>";

    /// <summary>The mark-up (hides the displayed text); writing it updates the links at once.</summary>
    public string text
    {
        get => Text;
        set
        {
            Text = value ?? "";
            UpdateContent();
        }
    }

    /// <summary>The links of the current text, in order.</summary>
    public IReadOnlyList<HyperTextInfo> Links => _infoList;

    protected override void Awake()
    {
        base.Awake();
        UpdateContent();
    }

    protected override void OnDestroy()
    {
        Clear(0);
        base.OnDestroy();
    }

    #region Content

    /// <summary>"#" and the red, green, blue and alpha channels as two upper-case hexadecimal digits each (truncated).</summary>
    public static string GetColorStr(Color color) =>
        "#" + Channel(color.R) + Channel(color.G) + Channel(color.B) + Channel(color.A);

    private static string Channel(float c) => ((int)(c * 255)).ToString("X2", CultureInfo.InvariantCulture);

    /// <summary>
    /// The link colour. Every link shares it: the only caller passes the link's value, which is no colour, so the text
    /// is only trimmed of blanks and leading "#".
    /// </summary>
    public static Color ParseColorStr(string? s)
    {
        _ = (s ?? "").Trim().TrimStart('#');
        return LinkColor;
    }

    /// <summary>The colour with red, green and blue multiplied by <paramref name="value"/>, alpha kept.</summary>
    public static Color TintColor(Color color, float value) => new(color.R * value, color.G * value, color.B * value, color.A);

    /// <summary>Shows the highlighted text (true) or the plain one (false) when that changes.</summary>
    public void SetFocus(bool focused)
    {
        if (focused == _focused)
            return;
        _focused = focused;
        base.Value = (focused ? _highlightText : _originalText) ?? "";
    }

    /// <summary>
    /// Cleans <see cref="Text"/> (removes "&lt;br/&gt;", turns backslash + "n" into a line feed), finds its links and
    /// shows it with every link's mark-up replaced by its shown text in the link colour.
    /// </summary>
    public void UpdateContent()
    {
        _infoList.Clear();
        _pointDown = null;
        _focused = false;
        Text = (Text ?? "").Replace("<br/>", "", StringComparison.Ordinal).Replace("\\n", "\n", StringComparison.Ordinal);
        QxFrame.Log.Debug("UpdateContent" + Text.Length.ToString(CultureInfo.InvariantCulture));
        s_Regex ??= new Regex(LinkPattern, RegexOptions.Multiline);
        // Built match by match rather than by replacing every copy of a match, so that each link knows where its shown
        // text lands in the displayed string, and so which quads are its own.
        var shown = new StringBuilder(Text.Length);
        int copied = 0, offset = 0;
        foreach (Match match in s_Regex.Matches(Text))
        {
            string value = match.Groups[4].Value, label = match.Groups[5].Value;
            Color color = ParseColorStr(value);
            shown.Append(Text, copied, match.Index - copied);
            shown.Append(string.Format(CultureInfo.InvariantCulture, ColorTagFormat, GetColorStr(color)));
            int vertex = shown.Length * 4;
            var info = new HyperTextInfo
            {
                key = match.Groups[3].Value,
                value = value,
                color = color,
                startIndex = vertex,
                index = vertex,
                length = label.Length,
            };
            _infoList.Add(info);
            QxFrame.Log.Debug(string.Format(CultureInfo.InvariantCulture,
                "key{0}--value{1}--color{2}--startIndex{3}--index{4}--length{5}--match.Groups[5].Value{6}---match.Groups[0].Value{7}--offset{8}",
                info.key, info.value, info.color, info.startIndex, info.index, info.length, label, match.Value, offset));
            offset += match.Length - label.Length - show;
            shown.Append(label).Append(ColorTagClose);
            copied = match.Index + match.Length;
        }
        shown.Append(Text, copied, Text.Length - copied);
        _originalText = shown.ToString();
        _highlightText = null;
        base.Value = _originalText;
    }

    // The displayed text with one link's colour tag darkened; the tag keeps its length, so no quad moves.
    private string HighlightText(HyperTextInfo link)
    {
        string original = _originalText ?? "";
        string plainTag = string.Format(CultureInfo.InvariantCulture, ColorTagFormat, GetColorStr(link.color));
        string darkTag = string.Format(CultureInfo.InvariantCulture, ColorTagFormat, GetColorStr(TintColor(link.color, 0.7f)));
        int tagAt = link.startIndex / 4 - plainTag.Length;
        if (tagAt < 0 || darkTag.Length != plainTag.Length || string.CompareOrdinal(original, tagAt, plainTag, 0, plainTag.Length) != 0)
            return original;
        return string.Concat(original.AsSpan(0, tagAt), darkTag, original.AsSpan(tagAt + plainTag.Length));
    }

    #endregion

    #region Mesh and lines

    /// <summary>Builds the text's quads, then each link's hit rectangles from the quads of its shown text.</summary>
    protected override void OnPopulateMesh(VertexHelper toFill)
    {
        base.OnPopulateMesh(toFill);
        foreach (HyperTextInfo link in _infoList)
        {
            link.rectList.Clear();
            TextQuadBoxes.Collect(toFill, link.startIndex, link.startIndex + link.length * 4, link.rectList);
        }
        if (IsActiveAndEnabled)
        {
            if (_createLinesStep is not null)
                StopRoutine(_createLinesStep);
            _createLinesStep = StartRoutine(DelayCreateLines());
        }
    }

    /// <summary>Waits a frame, then runs <see cref="CreateLines"/>.</summary>
    public IEnumerator DelayCreateLines()
    {
        yield return null;
        _createLinesStep = null;
        CreateLines();
    }

    /// <summary>Clears the underline images (none are made).</summary>
    public void CreateLines()
    {
        if (IsDestroyed)
            return;
        Clear(0);
    }

    /// <summary>Destroys the underline images from <paramref name="startIndex"/> on and drops them from the list.</summary>
    public void Clear(int startIndex)
    {
        if (startIndex < 0 || startIndex >= _imageList.Count)
            return;
        for (int i = startIndex; i < _imageList.Count; i++)
            if (_imageList[i] is { } image && EngineObject.IsAlive(image))
                EngineObject.Destroy(image.SceneObject);
        _imageList.RemoveRange(startIndex, _imageList.Count - startIndex);
    }

    #endregion

    #region Pointer

    private Vector2 LocalPoint(PointerEventData eventData)
    {
        Canvas? root = Canvas?.RootCanvas;
        Engine.Rendering.Camera? cam = root is { RenderMode: not RenderMode.ScreenSpaceOverlay } ? root.WorldCamera : null;
        RectTransformUtility.ScreenPointToLocalPointInRectangle(RectTransform, eventData.Position, cam, out Vector2 local);
        return local;
    }

    // The nearest link within reach; on equal distances the earlier one.
    private HyperTextInfo? LinkAt(Vector2 local)
    {
        HyperTextInfo? best = null;
        float bestDistance = float.MaxValue;
        foreach (HyperTextInfo link in _infoList)
        {
            float d = link.Distance(local, Border);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = link;
            }
        }
        return best;
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (_pointDown is not null && _focused)
            base.Value = _originalText ?? "";
        _pointDown = null;
        _focused = false;
        HyperTextInfo? link = LinkAt(LocalPoint(eventData));
        if (link is null)
            return;
        _pointDown = link;
        _highlightText = HighlightText(link);
        SetFocus(true);
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (_pointDown is not null)
            SetFocus(_pointDown.Distance(LocalPoint(eventData), Border) < float.MaxValue);
        if (Scroll is not null)
            Scroll.OnDrag(eventData);
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (Scroll is not null)
            Scroll.OnBeginDrag(eventData);
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (Scroll is not null)
            Scroll.OnEndDrag(eventData);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        HyperTextInfo? link = _pointDown;
        bool focused = _focused;
        _pointDown = null;
        if (link is null || !focused)
        {
            _focused = false;
            return;
        }
        SetFocus(false);
        switch (link.key)
        {
            case "url":
                if (NotifyUrl is not null)
                    NotifyUrl(link.value);
                else
                    Application.OpenUrl(link.value);
                break;
            case "msg":
                NotifyMsg?.Invoke(link.value);
                break;
            case "param":
                Engine.Log.Info("click:" + link.value);
                break;
        }
    }

    #endregion
}
