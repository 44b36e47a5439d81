using System.Collections;
using System.Globalization;
using Engine;
using Engine.Content;
using Engine.Rendering;
using Engine.UI;

namespace QxFrame.Extensions.GameDebug;

/// <summary>
/// A timing node item: a click on <see cref="btn_test"/> measures over 10 frames how many milliseconds the row's
/// renderers or graphics add to rendering, shows each frame's value and then their average in <see cref="txt_test"/>,
/// and shows what was rendered on the button's raw image.
/// </summary>
/// <remarks>
/// Without a render texture of its own on the raw image the item takes a temporary one of the screen's size, kept for
/// later runs and released, with the raw image's texture put back, when the item is destroyed.
/// </remarks>
public abstract class NodeItemCap : NodeItemBase
{
    /// <summary>The test button; its target graphic is a raw image.</summary>
    public Button? btn_test;

    public Text? txt_test;

    private RenderTexture? _temporary;
    private Texture? _previousTexture;

    /// <summary>One measurement into <paramref name="target"/>, in milliseconds.</summary>
    public abstract float doTestStep(RenderTexture target);

    protected override void Start()
    {
        base.Start();
        btn_test?.OnClick.AddListener(() => StartRoutine(doTestThread(10)));
    }

    /// <summary>Measures once a frame for <paramref name="times"/> frames, then shows the average.</summary>
    public IEnumerator doTestThread(int times)
    {
        RenderTexture target = Target();
        float total = 0;
        for (int i = 0; i < times; i++)
        {
            float value = doTestStep(target);
            if (txt_test is not null)
                txt_test.Value = value.ToString("N3", CultureInfo.InvariantCulture);
            total += value;
            yield return null;
        }
        if (txt_test is not null && times > 0)
            txt_test.Value = (total / times).ToString("N3", CultureInfo.InvariantCulture);
    }

    private RenderTexture Target()
    {
        var raw = btn_test?.TargetGraphic as RawImage;
        if (raw?.Texture is RenderTexture own && EngineObject.IsAlive(own))
            return own;
        if (_temporary is null)
        {
            _temporary = RenderTexture.GetTemporary(Screen.Width, Screen.Height, 8, RenderTextureFormat.ARGB32);
            if (raw is not null)
            {
                _previousTexture = raw.Texture;
                raw.Texture = _temporary;
            }
        }
        return _temporary;
    }

    protected override void OnDestroy()
    {
        if (_temporary is not null)
        {
            if (btn_test?.TargetGraphic is RawImage raw && EngineObject.IsAlive(raw) && raw.Texture == _temporary)
                raw.Texture = _previousTexture;
            RenderTexture.ReleaseTemporary(_temporary);
            _temporary = null;
        }
        base.OnDestroy();
    }
}
