using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;
using Engine;
using Engine.EventSystems;
using Engine.Events;
using Engine.UI;

namespace QxFrame.Item;

/// <summary>
/// A text that shows one anchor, "&lt;a href=LINK&gt;[NAME]&lt;/a&gt;" built from <see cref="mLink"/> and
/// <see cref="mName"/>, drawn in blue, and raises <see cref="onHrefClick"/> with the link when a click lands on it. Every
/// vertex refresh puts that anchor back as the text, whatever was set before. Clicks are also logged. Main thread only.
/// </summary>
public class HyperlinkText : Text, IPointerClickHandler
{
    /// <summary>The event raised with an anchor's link.</summary>
    [Serializable]
    public class HrefClickEvent : EngineEvent<string>
    {
    }

    private string? _outputText;
    private readonly List<HyperlinkInfo> _hrefInfos = new();
    private static readonly StringBuilder s_TextBuilder = new();
    [SerializeField] private HrefClickEvent m_OnHrefClick = new();
    private static readonly Regex s_HrefRegex = new(@"<a href=([^>\n\s]+)>(.*?)(</a>)", RegexOptions.Singleline);
    private HyperlinkText? _hyperlinkText;

    /// <summary>The link target.</summary>
    public string mLink = "www.example.com";

    /// <summary>The link name, shown in square brackets.</summary>
    public string mName = "Example";

    /// <summary>Raised with the link of the anchor clicked.</summary>
    public HrefClickEvent onHrefClick
    {
        get => m_OnHrefClick;
        set => m_OnHrefClick = value;
    }

    /// <summary>The anchor mark-up of <see cref="mLink"/> and <see cref="mName"/>.</summary>
    public string GetHyperlinkInfo => "<a href=" + mLink + ">[" + mName + "]</a>";

    /// <summary>The anchors of the current text, in order.</summary>
    public IReadOnlyList<HyperlinkInfo> Links => _hrefInfos;

    protected override void Awake()
    {
        base.Awake();
        _hyperlinkText = SceneObject.GetComponent<HyperlinkText>();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        _hyperlinkText?.onHrefClick.AddListener(OnHyperlinkTextInfo);
    }

    protected override void OnDisable()
    {
        _hyperlinkText?.onHrefClick.RemoveListener(OnHyperlinkTextInfo);
        base.OnDisable();
    }

    private void OnHyperlinkTextInfo(string info) => Engine.Log.Info("超链接信息：" + info);

    /// <summary>Marks the mesh dirty, then sets the text to the anchor and prepares its colour mark-up.</summary>
    public override void SetVerticesDirty()
    {
        base.SetVerticesDirty();
        string anchor = GetHyperlinkInfo;
        Value = anchor;
        _outputText = GetOutputText(anchor);
    }

    /// <summary>
    /// The text with each anchor turned into "&lt;color=blue&gt;" + its shown text + "&lt;/color&gt;", and the anchors'
    /// vertex ranges (four per UTF-16 unit of the output, tags included) recorded.
    /// </summary>
    public virtual string GetOutputText(string outputText)
    {
        s_TextBuilder.Clear();
        _hrefInfos.Clear();
        int copied = 0;
        foreach (Match match in s_HrefRegex.Matches(outputText))
        {
            s_TextBuilder.Append(outputText, copied, match.Index - copied);
            s_TextBuilder.Append("<color=blue>");
            Group shown = match.Groups[2];
            _hrefInfos.Add(new HyperlinkInfo
            {
                startIndex = s_TextBuilder.Length * 4,
                endIndex = (s_TextBuilder.Length + shown.Length) * 4 - 1,
                name = match.Groups[1].Value,
            });
            s_TextBuilder.Append(shown.Value).Append("</color>");
            copied = match.Index + match.Length;
        }
        s_TextBuilder.Append(outputText, copied, outputText.Length - copied);
        return s_TextBuilder.ToString();
    }

    /// <summary>Lays out the colour mark-up in place of the anchor, then takes each anchor's boxes from its quads.</summary>
    protected override void OnPopulateMesh(VertexHelper toFill)
    {
        string original = Value;
        SetValueWithoutRebuild(_outputText ?? original);
        try
        {
            base.OnPopulateMesh(toFill);
        }
        finally
        {
            SetValueWithoutRebuild(original);
        }
        foreach (HyperlinkInfo info in _hrefInfos)
        {
            info.boxes.Clear();
            TextQuadBoxes.Collect(toFill, info.startIndex, info.endIndex, info.boxes);
        }
    }

    /// <summary>Raises <see cref="onHrefClick"/> for the first anchor with a box under the pointer; nothing elsewhere.</summary>
    public virtual void OnPointerClick(PointerEventData eventData)
    {
        RectTransformUtility.ScreenPointToLocalPointInRectangle(RectTransform, eventData.Position, eventData.PressEventCamera, out Vector2 local);
        foreach (HyperlinkInfo info in _hrefInfos)
        {
            foreach (Rect box in info.boxes)
            {
                if (!Contains(box, local))
                    continue;
                m_OnHrefClick.Invoke(info.name);
                return;
            }
        }
    }

    // Edges count as inside: a box of one line is exactly as high as its quads.
    private static bool Contains(Rect r, Vector2 p) => p.X >= r.XMin && p.X <= r.XMax && p.Y >= r.YMin && p.Y <= r.YMax;
}
