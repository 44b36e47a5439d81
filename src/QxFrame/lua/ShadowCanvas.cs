using System.Collections;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace QxLua;

/// <summary>
/// Cheap blob shadows on a flat world-space canvas: the world bounds of <see cref="target"/>'s renderers are merged into
/// a few boxes, and each box that rests on (or floats just above) the canvas gets one shadow image, faded and scaled by
/// its height.
/// </summary>
/// <remarks>
/// Only renderers whose material's render queue lies in [<see cref="RenderQueueMin"/>, <see cref="RenderQueueMax"/>]
/// cast shadows, so transparent ones do not. Shadow images are copies of <see cref="shadowItemPrefab"/> placed under the
/// canvas; they are reused and never destroyed. Main thread only.
/// </remarks>
public class ShadowCanvas : Behaviour
{
    /// <summary>Heights up to this count as touching the canvas (full shadow).</summary>
    public float epsilon = 0.002f;

    /// <summary>Canvas units per world unit.</summary>
    public float canvasScale = 1400f;

    /// <summary>The height at which a shadow would have faded to nothing.</summary>
    public float maxHeight = 0.04f;

    /// <summary>Boxes whose bottom is higher above the canvas than this get no shadow.</summary>
    public float calcuHeight = 0.0015f;

    /// <summary>Added to a box's width (x) and depth (y here, the box's z).</summary>
    public Vector2 shadowExtents = new(0.021f, 0.021f);

    /// <summary>Recompute every frame.</summary>
    public bool alwaysUpdate;

    public int RenderQueueMin = 1500;
    public int RenderQueueMax = 2400;

    /// <summary>Whose renderers (its own and its active children's) cast shadows.</summary>
    public SceneObject? target;

    /// <summary>The template of one shadow; by default the first image under the canvas.</summary>
    public Image? shadowItemPrefab;

    /// <summary>The canvas the shadows lie on; by default the one on this object.</summary>
    public Canvas? canvas;

    private static readonly Vector3 sortWeights = new(1f, 100f, 10000f);

    private readonly List<Bounds> shadowBounds = new();
    private readonly List<Renderer> renderers = new();
    private readonly List<float> sortKeys = new();
    private readonly List<Image> shadowImages = new();
    private Vector3 origin;
    private bool shadowsDirty;
    private Routine? updateRoutine;

    protected override void Awake()
    {
        if (canvas is null)
            canvas = GetComponent<Canvas>();
        if (shadowItemPrefab is null && canvas is not null)
        {
            foreach (Transform child in canvas.Transform)
                if ((shadowItemPrefab = child.SceneObject.GetComponentInChildren<Image>(includeInactive: true)) is not null)
                    break;
        }
    }

    protected override void LateUpdate()
    {
        if (shadowsDirty || alwaysUpdate)
        {
            updateShadows();
            shadowsDirty = false;
        }
    }

    /// <summary>Recompute after this frame's updates.</summary>
    public void MakeShadowsDirty() => shadowsDirty = true;

    /// <summary>
    /// Marks the shadows dirty every <paramref name="interval"/> seconds of real time (every frame when not positive) for
    /// <paramref name="duration"/> seconds (until <see cref="StopUpdateShadows"/> when negative); stops a running one first.
    /// </summary>
    public void StartUpdateShadows(float duration, float interval)
    {
        StopUpdateShadows();
        updateRoutine = StartRoutine(UpdateShadowsFor(duration, interval));
    }

    /// <summary>Stops the timed update.</summary>
    public void StopUpdateShadows()
    {
        if (updateRoutine is not null)
        {
            StopRoutine(updateRoutine);
            updateRoutine = null;
        }
    }

    private IEnumerator UpdateShadowsFor(float duration, float interval)
    {
        float start = Time.RealtimeSinceStartup;
        object? wait = interval > 0f ? new WaitForSecondsRealtime(interval) : null;
        while (duration < 0f || Time.RealtimeSinceStartup < start + duration)
        {
            shadowsDirty = true;
            yield return wait;
        }
        updateRoutine = null;
    }

    /// <summary>Recomputes the shadows at once.</summary>
    public void updateShadows()
    {
        CollectBounds();
        FitImages();
        if (canvas is null || shadowItemPrefab is null)
            return;
        float y0 = canvas.Transform.Position.Y;
        Color c = shadowItemPrefab.Color;
        for (int i = 0; i < shadowBounds.Count; i++)
        {
            Bounds box = shadowBounds[i];
            Image image = shadowImages[i];
            image.SceneObject.SetActive(true);
            Vector3 size = box.Size;
            float width = canvasScale * (size.X + shadowExtents.X);
            float depth = canvasScale * (size.Z + shadowExtents.Y);
            image.Transform.Position = new Vector3(box.Center.X, y0, box.Center.Z);
            float h = box.Min.Y - y0;
            if (h <= epsilon)
            {
                image.Color = c;
                image.Transform.LocalScale = Vector3.One / canvasScale;
            }
            else if (h > calcuHeight)
            {
                image.SceneObject.SetActive(false);
            }
            else
            {
                float r = 1f - h / maxHeight;
                image.Color = new Color(c.R, c.G, c.B, r * c.A);
                image.Transform.LocalScale = Vector3.One * (1f / (r * r) / canvasScale);
                width *= r;
                depth *= r;
            }
            image.RectTransform.SizeDelta = new Vector2(width, depth);
        }
    }

    private void CollectBounds()
    {
        shadowBounds.Clear();
        renderers.Clear();
        sortKeys.Clear();
        if (EngineObject.IsAlive(target))
            renderers.AddRange(target.GetComponentsInChildren<Renderer>());
        origin = Transform.Position;
        SortByPosition();
        foreach (Renderer renderer in renderers)
        {
            Bounds b = renderer.Bounds;
            if (b.Min.Y > origin.Y + calcuHeight)
                continue;
            int queue = renderer.SharedMaterial?.RenderQueue ?? 0;
            if (queue < RenderQueueMin || queue > RenderQueueMax)
                continue;
            float v = Volume(b);
            bool grown = false;
            for (int i = 0; i < shadowBounds.Count; i++)
            {
                Bounds merged = shadowBounds[i];
                float w = Volume(merged);
                merged.Encapsulate(b);
                if (v * 0.1f + v + w > Volume(merged))
                {
                    shadowBounds[i] = merged;
                    grown = true;
                    break;
                }
            }
            if (!grown)
                shadowBounds.Add(b);
        }
    }

    // Largest key first; equal keys keep the order the renderers were found in (a stable insertion sort, lists are short).
    private void SortByPosition()
    {
        foreach (Renderer r in renderers)
            sortKeys.Add(Vector3.Dot(r.Transform.Position, sortWeights));
        for (int i = 1; i < renderers.Count; i++)
        {
            Renderer r = renderers[i];
            float key = sortKeys[i];
            int j = i - 1;
            for (; j >= 0 && sortKeys[j] < key; j--)
            {
                renderers[j + 1] = renderers[j];
                sortKeys[j + 1] = sortKeys[j];
            }
            renderers[j + 1] = r;
            sortKeys[j + 1] = key;
        }
    }

    private void FitImages()
    {
        if (shadowItemPrefab is not null && canvas is not null)
        {
            while (shadowImages.Count < shadowBounds.Count)
            {
                Image image = Instantiate(shadowItemPrefab, canvas.Transform, worldPositionStays: false);
                image.SceneObject.SetActive(true);
                shadowImages.Add(image);
            }
        }
        for (int i = shadowBounds.Count; i < shadowImages.Count; i++)
            shadowImages[i].SceneObject.SetActive(false);
    }

    private static float Volume(Bounds b)
    {
        Vector3 s = b.Size;
        return s.X * s.Y * s.Z;
    }
}
