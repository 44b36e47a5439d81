using System.Numerics;
using Engine;
using Engine.UI;
using QxAction;
using QxPlugins;

namespace QxFrame;

/// <summary>
/// A pop-up with a text, a confirm button and, unless it is confirm-only, a cancel button. Its template's content carries
/// an object list with "content" (the text), "confirm" and "cancel" (the buttons, whose command binders call
/// <see cref="confirm"/> and <see cref="cancel"/>). A missing list or entry leaves that part of the template as it is.
/// </summary>
public class Dialog : PopLayout
{
    /// <summary>The x of the confirm button beside a cancel button.</summary>
    public const float ConfirmXWithCancel = -130;

    /// <summary>Run after the dialog is gone, when it was confirmed.</summary>
    public Action? confirmListener;

    /// <summary>Run after the dialog is gone, when it was cancelled.</summary>
    public Action? cancelListener;

    private string? pendingText;

    /// <summary>Only the confirm button is shown.</summary>
    public bool onlyConfirm;

    /// <summary>A dialog (not a system dialog unless the caller makes it one) from the given template.</summary>
    public Dialog(string? assetBundle, string? resName, string? name, bool mode, bool only_confirm)
        : base(assetBundle, resName, name, mode, false) => onlyConfirm = only_confirm;

    /// <summary>Disposes the dialog, then runs <see cref="confirmListener"/>, which may open another.</summary>
    [Cmd("confirm")]
    public void confirm()
    {
        Dispose();
        confirmListener?.Invoke();
    }

    /// <summary>Disposes the dialog, then runs <see cref="cancelListener"/>.</summary>
    [Cmd("cancel")]
    public void cancel()
    {
        Dispose();
        cancelListener?.Invoke();
    }

    /// <summary>Writes <paramref name="text"/> into the dialog now, or once its content has loaded.</summary>
    public void setText(string? text)
    {
        if (IsInited)
            setTextOnGameObject(text);
        else
            pendingText = text;
    }

    /// <summary>
    /// Writes <paramref name="text"/> into the "content" text (an equal text is not written again) and, 0.02 seconds
    /// later, once the text has been laid out, moves the element down by its own height.
    /// </summary>
    public void setTextOnGameObject(string? text)
    {
        if (ObjectList() is not { } list || list.Find("content") is not { } content)
            return;
        if (content.GetComponent<Text>() is { } label && label.Value != (text ?? ""))
            label.Value = text ?? "";
        var node = new CCNode();
        node.CombineGameObject(list.SceneObject);
        node.RunAction(new CCSequence(new CCDelayTime(0.02f), new CCCallFunc(() =>
        {
            if (EngineObject.IsAlive(content) && content.RectTransform is { } rect)
                rect.AnchoredPosition3D = new Vector3(rect.AnchoredPosition.X, -rect.SizeDelta.Y, 0);
            node.Dispose();
        })));
    }

    /// <summary>The base's callbacks, then the pending text, then the buttons' layout.</summary>
    public override void NotifyLoaded()
    {
        base.NotifyLoaded();
        if (IsDisposed)
            return;
        if (pendingText is not null)
        {
            setTextOnGameObject(pendingText);
            pendingText = null;
        }
        if (ObjectList() is not { } list)
            return;
        if (list.Find("confirm") is { } confirmButton)
        {
            confirmButton.SetActive(true);
            Vector3 p = confirmButton.Transform.LocalPosition;
            confirmButton.Transform.LocalPosition = new Vector3(onlyConfirm ? 0 : ConfirmXWithCancel, p.Y, p.Z);
        }
        list.Find("cancel")?.SetActive(!onlyConfirm);
    }

    /// <summary>The object list of the content, or none.</summary>
    internal GameObjectList? ObjectList() =>
        EngineObject.IsAlive(contentObject) ? contentObject.GetComponent<GameObjectList>() : null;
}
