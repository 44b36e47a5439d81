/*
 * Builds, places, fades and tears down the pop-up list of a drop-down. `Show` checks the template
 * once through `SetupTemplate`, copies it, adds one item per option, sizes and flips the copy,
 * then starts the fade and puts a click-catching blocker beneath it. A changed toggle reaches
 * `OnSelectItem`, which sets `Value` and calls `Hide`; the blocker's button calls `Hide` directly.
 * The steps share `_dropdown`, `_blocker`, `_items` and `_closing`, and `DestroyList` resets the
 * list's part of that state. An item's position in `_items` is the value it selects, so the order
 * of that list matters.
 */
using System.Collections;
using System.Numerics;
using Engine.Events;
using Engine.EventSystems;

namespace Engine.UI;

public partial class Dropdown
{
    #region The list

    /// <summary>Opens the list (see the class remarks); does nothing while open, inactive or not interactable, or without a valid template.</summary>
    public void Show()
    {
        // `IsExpanded` stays true while an old list fades out, so a click during the fade opens
        // nothing.
        if (!IsActive() || !IsInteractable() || IsExpanded)
            return;
        Canvas? canvas = SceneObject.GetComponentInParent<Canvas>();
        if (canvas is null)
            return;
        Canvas rootCanvas = canvas.RootCanvas;
        // The setters of `Template`, `ItemText` and `ItemImage` clear this flag, so the setup runs
        // again only after one of them changed or after a failed attempt.
        if (!_validTemplate)
        {
            SetupTemplate(canvas);
            if (!_validTemplate)
                return;
        }
        RectTransform template = Template!;
        template.SceneObject.SetActive(true);
        SceneObject list = CreateDropdownList(template.SceneObject);
        list.Name = ListName;
        list.SetActive(true);
        var listRect = (RectTransform)list.Transform;
        listRect.SetParent(template.Parent, false);

        // This is the item inside the copied list, not the one in the template, so the changes
        // below leave the template's own item alone.
        DropdownItem itemTemplate = list.GetComponentInChildren<DropdownItem>(true)!;
        RectTransform itemRect = itemTemplate.RectTransform!;
        var contentRect = (RectTransform)itemRect.Parent!;
        itemRect.SceneObject.SetActive(true);

        // The gaps between the item and the content, kept for every item.
        Rect contentArea = contentRect.Rect, itemArea = itemRect.Rect;
        Vector2 itemLocal = new(itemRect.LocalPosition.X, itemRect.LocalPosition.Y);
        // Example in Y: content from -28 to 0, item from -10 to 10 at local -14. The lower gap is
        // -10 + 28 - 14 = 4 and the upper one is 10 - 0 - 14 = -4, negative because it points
        // inwards.
        Vector2 offsetMin = itemArea.Min - contentArea.Min + itemLocal;
        Vector2 offsetMax = itemArea.Max - contentArea.Max + itemLocal;
        Vector2 itemSize = itemArea.Size;

        _items.Clear();
        List<OptionData> options = Options;
        for (int i = 0; i < options.Count; i++)
        {
            DropdownItem? item = AddItem(options[i], i, itemTemplate);
            // An item without a toggle stays in the list but can't be chosen; a null item was
            // never added.
            if (item?.Toggle is not { } toggle)
                continue;
            // The state is set silently and before the listener is attached, so marking the
            // current option doesn't count as a choice and close the list.
            toggle.SetIsOnWithoutNotify(_value == i);
            toggle.OnValueChanged.AddListener(_ => OnSelectItem(item));
            if (toggle.IsOn)
                toggle.Select();
        }

        Vector2 contentSize = contentRect.SizeDelta;
        // With three items of height 20 and gaps of 4 and -4 this gives 60 + 4 + 4 = 68.
        contentSize.Y = itemSize.Y * _items.Count + offsetMin.Y - offsetMax.Y;
        contentRect.SizeDelta = contentSize;
        // A list 150 high over content 68 high has 82 to spare and loses it; a list shorter than
        // its content keeps its height, leaving the rest to be scrolled.
        float extra = listRect.Rect.Height - contentRect.Rect.Height;
        if (extra > 0)
            listRect.SizeDelta = new Vector2(listRect.SizeDelta.X, listRect.SizeDelta.Y - extra);

        // A list that would leave the root canvas opens the other way.
        var corners = new Vector3[4];
        // The corners go from world space into the root canvas's local space, so they can be
        // compared with its rectangle whatever the canvas's scale or position.
        listRect.GetWorldCorners(corners);
        var rootRect = (RectTransform)rootCanvas.Transform;
        Rect root = rootRect.Rect;
        for (int axis = 0; axis < 2; axis++)
        {
            bool outside = false;
            foreach (Vector3 c in corners)
            {
                Vector3 p = rootRect.InverseTransformPoint(c);
                float v = axis == 0 ? p.X : p.Y, min = axis == 0 ? root.XMin : root.YMin, max = axis == 0 ? root.XMax : root.YMax;
                // The tolerance keeps a list that lies flush with the edge from flipping because
                // of rounding.
                if ((v < min && !EngineMath.Approximately(v, min)) || (v > max && !EngineMath.Approximately(v, max)))
                {
                    outside = true;
                    break;
                }
            }
            if (outside)
                FlipLayoutOnAxis(listRect, axis);
        }

        for (int i = 0; i < _items.Count; i++)
        {
            RectTransform r = _items[i].RectTransform!;
            // Both vertical anchors go to the content's bottom edge, so the position below is a
            // height above that edge and no longer depends on how the template's item was
            // anchored.
            r.AnchorMin = new Vector2(r.AnchorMin.X, 0);
            r.AnchorMax = new Vector2(r.AnchorMax.X, 0);
            // The index is reversed so that option 0 is on top. With three items of height 20, a
            // lower gap of 4 and pivot 0.5, item 0 sits at 4 + 40 + 10 = 54 and item 2 at 4 + 0 +
            // 10 = 14.
            r.AnchoredPosition = new Vector2(r.AnchoredPosition.X, offsetMin.Y + itemSize.Y * (_items.Count - 1 - i) + itemSize.Y * r.Pivot.Y);
            r.SizeDelta = new Vector2(r.SizeDelta.X, itemSize.Y);
        }

        // This must come before the fade and the blocker: `AlphaFadeList` and `CreateBlocker` both
        // read the list from this field.
        _dropdown = list;
        AlphaFadeList(_alphaFadeSpeed, 0f, 1f);
        template.SceneObject.SetActive(false);
        // The item that served as the pattern is still in the list; it is hidden so that only the
        // option items show.
        itemTemplate.SceneObject.SetActive(false);
        _blocker = CreateBlocker(rootCanvas);
    }

    /// <summary>Closes the list: it fades out and is destroyed; the blocker goes at once and the drop-down is selected.</summary>
    public void Hide()
    {
        // `_closing` stops a second call during the fade from starting another delayed
        // destruction. The lines after this block run even when no list is open.
        if (_dropdown is { IsDestroyed: false } list && !_closing)
        {
            // Without a fade time, or on an inactive drop-down, there is nothing to wait for and
            // the list goes at once.
            if (IsActive() && _alphaFadeSpeed > 0f)
            {
                _closing = true;
                AlphaFade(list, _alphaFadeSpeed, 0f);
                StartRoutine(DelayedDestroyDropdownList(list, _alphaFadeSpeed));
            }
            else
            {
                DestroyList(list);
            }
        }
        // The blocker doesn't wait for the fade, so it stops catching clicks while the list is
        // still disappearing.
        if (_blocker is { IsDestroyed: false } blocker)
            DestroyBlocker(blocker);
        _blocker = null;
        Select();
    }

    /// <summary>
    /// Waits on unscaled time, as `Fade` does, so a changed time scale affects neither. With a
    /// delay of 0.15 and frames of 0.1 s it waits two frames.
    /// </summary>
    private IEnumerator DelayedDestroyDropdownList(SceneObject list, float delay)
    {
        for (float t = 0; t < delay; t += Time.UnscaledDeltaTime)
            yield return null;
        DestroyList(list);
    }

    /// <summary>
    /// Shared by `Hide`, the delayed routine and `OnDisable`; the destroyed checks let it run when
    /// the list or its items have already gone. Items are handed to `DestroyItem` before the list
    /// is destroyed, so an override still finds them in place.
    /// </summary>
    private void DestroyList(SceneObject list)
    {
        foreach (DropdownItem item in _items)
            if (!item.IsDestroyed)
                DestroyItem(item);
        _items.Clear();
        if (!list.IsDestroyed)
            DestroyDropdownList(list);
        if (_dropdown == list)
            _dropdown = null;
        _closing = false;
    }

    /// <summary>Makes the open list from the template: a copy beside it (the caller names, places and fills it).</summary>
    /// <remarks>The copy is made under the template's parent at once: made at the top level, its canvas would be sized as a root canvas.</remarks>
    protected virtual SceneObject CreateDropdownList(SceneObject template) => Instantiate(template, template.Transform.Parent);

    /// <summary>Destroys the open list when it has faded out.</summary>
    protected virtual void DestroyDropdownList(SceneObject dropdownList) => Destroy(dropdownList);

    /// <summary>Makes the object of one option from the item template: a copy beside it (the caller places and fills it).</summary>
    protected virtual DropdownItem CreateItem(DropdownItem itemTemplate) => Instantiate(itemTemplate, itemTemplate.Transform.Parent);

    /// <summary>Takes an option's object away with its list (nothing by default: the list's destruction takes it).</summary>
    protected virtual void DestroyItem(DropdownItem item)
    {
    }

    /// <summary>Makes the full-screen object under the root canvas, just below the list, that closes the list on a click.</summary>
    protected virtual SceneObject CreateBlocker(Canvas rootCanvas)
    {
        var blocker = new SceneObject("Blocker");
        RectTransform rect = blocker.AddComponent<RectTransform>();
        rect.SetParent(rootCanvas.Transform, false);
        // Anchors at opposite corners with no extra size make the rectangle follow the root
        // canvas's full area.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        Canvas blockerCanvas = blocker.AddComponent<Canvas>();
        blockerCanvas.OverrideSorting = true;
        Canvas? listCanvas = _dropdown?.GetComponent<Canvas>();
        blockerCanvas.SortingLayerId = listCanvas?.SortingLayerId ?? 0;
        // One below the list's order, normally 29999, so the list's items get the click first and
        // the blocker gets those that miss.
        blockerCanvas.SortingOrder = (listCanvas?.SortingOrder ?? 30000) - 1;
        CopyRaycasters(SceneObject.GetComponentInParent<Canvas>(), blocker);
        Image image = blocker.AddComponent<Image>();
        // The image is invisible but gives the raycasters something to hit; the button has no
        // transition, so hovering or pressing doesn't tint it.
        image.Color = Color.Clear;
        Button button = blocker.AddComponent<Button>();
        button.Transition = TransitionKind.None;
        button.OnClick.AddListener(Hide);
        return blocker;
    }

    /// <summary>Destroys the blocker when the list closes.</summary>
    protected virtual void DestroyBlocker(SceneObject blocker) => Destroy(blocker);

    /// <summary>
    /// Returns null, without adding to `_items`, when the copy has no rectangle.
    /// </summary>
    private DropdownItem? AddItem(OptionData data, int index, DropdownItem itemTemplate)
    {
        DropdownItem item = CreateItem(itemTemplate);
        if (item.RectTransform is not { } rect)
            return null;
        rect.SetParent(itemTemplate.RectTransform!.Parent, false);
        item.SceneObject.SetActive(true);
        // The count is read before the item is added, so names start at 0: "Item 0: Red", or just
        // "Item 0" for an empty text.
        item.SceneObject.Name = "Item " + _items.Count + (data.Text.Length > 0 ? ": " + data.Text : "");
        item.Toggle?.SetIsOnWithoutNotify(false);
        if (item.Text is { } text)
            text.Value = data.Text;
        if (item.Image is { } image)
        {
            image.Sprite = data.Image;
            image.Enabled = image.Sprite is not null;
        }
        _items.Add(item);
        return item;
    }

    /// <summary>An option's toggle changed: that option becomes the value and the list closes.</summary>
    private void OnSelectItem(DropdownItem item)
    {
        // Clicking the option already chosen switches its toggle off. It is switched back on
        // silently, which avoids calling this method again; `Value` then stays the same and raises
        // no event, but the list still closes.
        if (item.Toggle is { IsOn: false } toggle)
            toggle.SetIsOnWithoutNotify(true);
        int index = _items.IndexOf(item);
        if (index < 0)
            return;
        Value = index;
        Hide();
    }

    /// <summary>
    /// Leaves `_validTemplate` true only when every check passes; a failure is logged and checked
    /// again at the next `Show`.
    /// </summary>
    private void SetupTemplate(Canvas parentCanvas)
    {
        _validTemplate = false;
        if (Template is not { } template)
        {
            Log.Error("The drop-down '" + SceneObject.Name + "' has no template; it needs one with a toggle below it as the item.");
            return;
        }
        Toggle? itemToggle = template.SceneObject.GetComponentInChildren<Toggle>(true);
        string? problem = null;
        // The search can return a toggle on the template itself, which is refused because the item
        // must be a separate object that can be copied inside the list. The null test comes first,
        // as the later branches use the toggle.
        if (itemToggle is null || itemToggle.Transform == template)
            problem = "its template has no toggle below it to serve as the item";
        else if (itemToggle.Transform.Parent is not Engine.RectTransform)
            problem = "the parent of its item (the toggle) is not a UI rectangle";
        else if (ItemText is { } t && !t.Transform.IsChildOf(itemToggle.Transform))
            problem = "its item text is not on the item or below it";
        else if (ItemImage is { } i && !i.Transform.IsChildOf(itemToggle.Transform))
            problem = "its item image is not on the item or below it";
        if (problem is not null)
        {
            Log.Error("The drop-down '" + SceneObject.Name + "' cannot open: " + problem + ".");
            template.SceneObject.SetActive(false);
            return;
        }
        // Get-or-add keeps a repeated setup from stacking components, and every list copied from
        // the template brings this item along.
        DropdownItem item = itemToggle!.SceneObject.GetOrAddComponent<DropdownItem>();
        item.Text = ItemText;
        item.Image = ItemImage;
        item.Toggle = itemToggle;
        item.RectTransform = (RectTransform)itemToggle.Transform;

        Canvas popup = template.SceneObject.GetOrAddComponent<Canvas>();
        popup.OverrideSorting = true;
        popup.SortingOrder = 30000;
        CopyRaycasters(parentCanvas, template.SceneObject);
        // `AlphaFade` works through this group's alpha and does nothing on a list without one.
        template.SceneObject.GetOrAddComponent<CanvasGroup>();
        template.SceneObject.SetActive(false);
        _validTemplate = true;
    }

    /// <summary>Gives <paramref name="target"/> the kinds of raycaster the canvas has (a graphic raycaster without one).</summary>
    private static void CopyRaycasters(Canvas? canvas, SceneObject target)
    {
        BaseRaycaster[] raycasters = canvas?.SceneObject.GetComponents<BaseRaycaster>() ?? [];
        if (raycasters.Length == 0)
        {
            target.GetOrAddComponent<GraphicRaycaster>();
            return;
        }
        // Adds only the types the target lacks, so running the setup again creates no duplicates.
        // Only the type is carried over, not the settings.
        foreach (BaseRaycaster r in raycasters)
            if (target.GetComponent(r.GetType()) is null)
                target.AddComponent(r.GetType());
    }

    /// <summary>
    /// Mirrors the rectangle about its parent's centre on one axis. A list hanging below, with
    /// pivot Y 1, anchors Y 0 and position Y 2, gets pivot 0, anchors 1 and position -2, and so
    /// opens upwards. Minimum and maximum anchors trade places to stay in order: 0 and 0.25 become
    /// 0.75 and 1.
    /// </summary>
    private static void FlipLayoutOnAxis(RectTransform rect, int axis)
    {
        Vector2 pivot = rect.Pivot, pos = rect.AnchoredPosition, min = rect.AnchorMin, max = rect.AnchorMax;
        if (axis == 0)
        {
            pivot.X = 1 - pivot.X;
            pos.X = -pos.X;
            (min.X, max.X) = (1 - max.X, 1 - min.X);
        }
        else
        {
            pivot.Y = 1 - pivot.Y;
            pos.Y = -pos.Y;
            (min.Y, max.Y) = (1 - max.Y, 1 - min.Y);
        }
        rect.Pivot = pivot;
        rect.AnchoredPosition = pos;
        rect.AnchorMin = min;
        rect.AnchorMax = max;
    }

    private void AlphaFadeList(float duration, float start, float end)
    {
        if (_dropdown?.GetComponent<CanvasGroup>() is not { } group)
            return;
        group.Alpha = start;
        AlphaFade(_dropdown, duration, end);
    }

    private void AlphaFade(SceneObject list, float duration, float end)
    {
        if (list.GetComponent<CanvasGroup>() is not { } group)
            return;
        // The earlier fade is stopped first, or closing during the fade-in would leave two
        // routines writing the same alpha.
        if (_fade is not null)
            StopRoutine(_fade);
        if (duration <= 0f || !IsActive())
        {
            group.Alpha = end;
            return;
        }
        _fade = StartRoutine(Fade(group, duration, end));
    }

    private static IEnumerator Fade(CanvasGroup group, float duration, float end)
    {
        // Starting from the present alpha lets a list closed halfway through its fade-in fade out
        // from there without a jump.
        float start = group.Alpha;
        for (float t = 0; t < duration;)
        {
            t += Time.UnscaledDeltaTime;
            // The list can be destroyed between two frames, so the group is checked before each
            // write.
            if (group.IsDestroyed)
                yield break;
            group.Alpha = EngineMath.Lerp(start, end, t / duration);
            yield return null;
        }
    }

    #endregion
}
