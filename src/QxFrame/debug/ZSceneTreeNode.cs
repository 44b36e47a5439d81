using System.Numerics;
using Engine;
using Engine.UI;

namespace QxFrame.Extensions.GameDebug;

/// <summary>
/// A row of the scene inspector: the bound object's name and active flag, and buttons that expand or fold its children,
/// destroy it or open its inspector window. Rows are pooled (<see cref="ZSceneHierarchy.GetTreeNode"/>) and start folded.
/// </summary>
public class ZSceneTreeNode : Behaviour
{
    public List<ZSceneTreeNode>? childNodes;
    public SceneObject? bindingObj;
    public RectTransform? rect;
    public Text? txtBindingName;
    public Toggle? activeState;
    public Button? btnExpandOrFoldout;
    public bool isExpand;
    public Transform? expandImgTrans;
    public bool isInspecotrNode;
    public Button? btnDestroy;
    public Button? btnDetail;
    public int depth;

    protected override void Awake()
    {
        base.Awake();
        childNodes ??= new List<ZSceneTreeNode>();
        rect ??= Transform as RectTransform;
        activeState?.OnValueChanged.AddListener(on =>
        {
            if (EngineObject.IsAlive(bindingObj))
                bindingObj.SetActive(on);
        });
        btnExpandOrFoldout?.OnClick.AddListener(ExpandOrFoldout);
        btnDestroy?.OnClick.AddListener(DestroyBound);
        btnDetail?.OnClick.AddListener(() =>
        {
            if (EngineObject.IsAlive(bindingObj))
                ZSceneHierarchy.CreateGoDetail(bindingObj);
        });
    }

    /// <summary>Binds the row to <paramref name="obj"/> at indentation <paramref name="d"/>, folded.</summary>
    public void SetData(SceneObject obj, int d)
    {
        ArgumentNullException.ThrowIfNull(obj);
        childNodes?.Clear();
        bindingObj = obj;
        if (txtBindingName is not null)
            txtBindingName.Value = obj.Name;
        SceneObject.Name = "__" + obj.Name;
        isInspecotrNode = obj.Name == ZSceneHierarchy.SceneInspectorName;
        activeState?.SetIsOnWithoutNotify(obj.ActiveSelf);
        if (expandImgTrans is not null)
            expandImgTrans.SceneObject.SetActive(obj.Transform.ChildCount > 0 && !isInspecotrNode);
        // A row from the pool starts folded, whatever it was when returned.
        SetExpanded(false);
        depth = d;
        if (rect is not null)
            rect.SizeDelta = new Vector2(400 - 10 * depth > 100 ? 400 - 10 * depth : 100, 30);
    }

    /// <summary>Puts the row under <paramref name="parent"/> at child position <paramref name="sIndex"/> (−1: last).</summary>
    public void SetParent(Transform parent, int sIndex)
    {
        ArgumentNullException.ThrowIfNull(parent);
        Transform.SetParent(parent, false);
        Transform.LocalScale = Vector3.One;
        Transform.LocalPosition = Vector3.Zero;
        if (sIndex != -1)
            Transform.SetSiblingIndex(sIndex);
    }

    /// <summary>Folds or expands the children; a row whose object is gone returns to the pool.</summary>
    public void ExpandOrFoldout()
    {
        if (!EngineObject.IsAlive(bindingObj))
        {
            OnReturnPool();
            return;
        }
        if (isExpand)
            foldChildren();
        else
            expandChildren();
        SetExpanded(!isExpand);
    }

    /// <summary>Folds the children and returns the row to the pool.</summary>
    public void OnReturnPool()
    {
        foldChildren();
        ZSceneHierarchy.ReturnPool(SceneObject);
    }

    private void SetExpanded(bool expanded)
    {
        isExpand = expanded;
        if (expandImgTrans is not null)
            expandImgTrans.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, expanded ? 0 : MathF.PI / 2);
    }

    private void expandChildren()
    {
        if (bindingObj is null || ZSceneHierarchy.statictreeContent is not { } content)
            return;
        childNodes ??= new List<ZSceneTreeNode>();
        Transform after = Transform;
        for (int i = 0; i < bindingObj.Transform.ChildCount; i++)
        {
            SceneObject child = bindingObj.Transform.GetChild(i).SceneObject;
            if (child.Name == ZSceneHierarchy.SceneInspectorName || ZSceneHierarchy.GetTreeNode() is not { } row)
                continue;
            ZSceneTreeNode node = row.GetComponent<ZSceneTreeNode>()!;
            node.SetData(child, depth + 1);
            // Placed after the row placed last, so pooled rows lying before this one do not shift the order.
            node.SetParent(content, -1);
            node.Transform.SetSiblingIndex(after.GetSiblingIndex() + 1);
            after = node.Transform;
            childNodes.Add(node);
        }
    }

    private void foldChildren()
    {
        if (childNodes is null)
            return;
        foreach (ZSceneTreeNode row in childNodes.ToArray())
        {
            if (EngineObject.IsAlive(row))
                row.OnReturnPool();
        }
        childNodes.Clear();
    }

    // The framework's own objects (the application and its system manager, the debug panel, the inspector) are never
    // destroyed from here: the game could not go on without them.
    private void DestroyBound()
    {
        if (EngineObject.IsAlive(bindingObj))
        {
            if (IsFrameworkObject(bindingObj))
            {
                Log.Warning("The inspector does not destroy the framework's own object " + bindingObj.Name);
                return;
            }
            Destroy(bindingObj);
        }
        OnReturnPool();
    }

    /// <summary>Whether <paramref name="obj"/> or one of its descendants is the application, the system manager, the debug panel or an inspector.</summary>
    public static bool IsFrameworkObject(SceneObject obj) =>
        obj.GetComponentInChildren<QxApplication>(true) is not null
        || obj.GetComponentInChildren<SystemManager>(true) is not null
        || obj.GetComponentInChildren<DebugCanvas>(true) is not null
        || obj.GetComponentInChildren<ZSceneHierarchy>(true) is not null;
}
