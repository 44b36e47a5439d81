/*
 * Exercises the runtime scene inspector on a hand-built panel: the list of scene objects, the
 * buttons on its rows, and the windows that show an object's components. The constructor assembles
 * row, field, drawer and window templates, gives them to a ZSceneHierarchy and activates the panel
 * last, so that it starts with its references set. Rows, RowNames and Row then read the visible
 * list, and the tests invoke button clicks directly. Windows are opened through the static
 * CreateGoDetail and found beneath _panel.
 */
using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Rendering;
using Engine.UI;
using QxFrame.Extensions.GameDebug;
using static QxFrame.Tests.DebugFixtures;

namespace QxFrame.Tests;

/// <summary>The runtime scene inspector: its pooled rows, their actions, and inspector windows that only read.</summary>
public class SceneInspectorTest : FrameworkTest
{
    /// <summary>A component whose getter fails.</summary>
    private sealed class Faulty : Behaviour
    {
        /// <summary>
        /// The failing getter sits between two working ones, so the test can tell that the listing
        /// goes on past an exception and still reaches After.
        /// </summary>
        public int Before => 1;

        public int Broken => throw new InvalidOperationException("broken getter");

        public string After => "after";
    }

    private readonly ZSceneHierarchy _panel;

    public SceneInspectorTest()
    {
        SceneObject panel = Ui("inspector");
        // The panel stays inactive while it is wired, since ZSceneHierarchy is added before its
        // prefab, content and button fields are filled in.
        panel.SetActive(false);
        panel.AddComponent<Canvas>();
        SceneObject templates = Ui("templates", panel.Transform);

        SceneObject row = Ui("row", templates.Transform);
        ZSceneTreeNode node = row.AddComponent<ZSceneTreeNode>();
        node.txtBindingName = Label(row.Transform);
        node.activeState = Toggle("active", row.Transform);
        node.btnExpandOrFoldout = Button("expand", row.Transform);
        node.expandImgTrans = Ui("arrow", row.Transform).Transform;
        node.btnDestroy = Button("destroy", row.Transform);
        node.btnDetail = Button("detail", row.Transform);

        SceneObject field = Ui("field", templates.Transform);
        ZPropertyInput input = field.AddComponent<ZPropertyInput>();
        input.titleName = Label(field.Transform);
        input.input = Ui("input", field.Transform).AddComponent<InputField>();
        input.input.TextComponent = Label(input.input.Transform);
        SceneObject drawerObject = Ui("drawer", templates.Transform);
        ZComponentDrawer drawer = drawerObject.AddComponent<ZComponentDrawer>();
        drawer.componentNameObj = Ui("header", drawerObject.Transform);
        drawer.componentName = Label(drawer.componentNameObj.Transform);
        drawer.componentDetailObj = Ui("detail", drawerObject.Transform);
        // The property container is a sibling of the drawer under the templates, not a child of
        // it, so it serves as a separate template.
        drawer.propertyContain = Ui("property", templates.Transform);
        drawer.propertyInput = field;
        SceneObject windowObject = Ui("window", templates.Transform);
        ZGoInspector window = windowObject.AddComponent<ZGoInspector>();
        window.titleName = Label(windowObject.Transform);
        window.btnClose = Button("close", windowObject.Transform);
        window.mainContent = Ui("content", windowObject.Transform).Transform;
        window.componentDrawer = drawerObject;
        templates.SetActive(false);

        _panel = panel.AddComponent<ZSceneHierarchy>();
        _panel.prefab = row;
        _panel.GoInspectorPrefab = windowObject;
        _panel.treeContent = Ui("tree", panel.Transform).Transform;
        _panel.btnClose = Button("close", panel.Transform);

        var a = new SceneObject("A");
        new SceneObject("A1").Transform.SetParent(a.Transform, false);
        new SceneObject("A2").Transform.SetParent(a.Transform, false);
        // This root bears the inspector's own reserved name and must be missing from the list,
        // which leaves A and B as the expected roots.
        new SceneObject(ZSceneHierarchy.SceneInspectorName);
        new SceneObject("B");
        // Activation comes after the fields are set and the scene objects exist, so the first
        // listing already finds A and B.
        panel.SetActive(true);
        Step();
    }

    /// <summary>
    /// Folded rows go back to the pool as inactive objects and may remain under the content, so
    /// only active children count as rows.
    /// </summary>
    private ZSceneTreeNode[] Rows() => Enumerable.Range(0, _panel.treeContent!.ChildCount)
        .Select(i => _panel.treeContent.GetChild(i)).Where(t => t.SceneObject.ActiveSelf)
        .Select(t => t.GetComponent<ZSceneTreeNode>()!).ToArray();

    private string[] RowNames() => Rows().Select(r => r.txtBindingName!.Value).ToArray();

    /// <summary>
    /// The null check skips rows that have no bound object; First throws if the wanted row is not
    /// shown.
    /// </summary>
    private ZSceneTreeNode Row(string name) => Rows().First(r => r.bindingObj?.Name == name);

    [Fact]
    public void TheListSkipsThePanelsNameAndRowsExpandFoldAndReturnToThePool()
    {
        // The object was created as "inspector", so this shows that the panel takes on the
        // reserved name itself.
        Assert.Equal(ZSceneHierarchy.SceneInspectorName, _panel.SceneObject.Name);
        Assert.Equal(["A", "B"], RowNames()); // the other "SceneInspectorPanel" and the panel itself are left out

        Row("A").btnExpandOrFoldout!.OnClick.Invoke();
        Assert.Equal(["A", "A1", "A2", "B"], RowNames());
        // The width shrinks by 10 for each level from 400: depth 1 gives 390, and further down
        // depth 29 gives 110 and depth 30 gives 100.
        Assert.Equal(new Vector2(390, 30), Row("A1").rect!.SizeDelta);
        Row("A").btnExpandOrFoldout!.OnClick.Invoke();
        Assert.Equal(["A", "B"], RowNames());
        Row("B").btnExpandOrFoldout!.OnClick.Invoke(); // rows come from the pool and still follow their parent
        Row("A").btnExpandOrFoldout!.OnClick.Invoke();
        Assert.Equal(["A", "A1", "A2", "B"], RowNames());

        // Destroying an expanded object takes its child rows along.
        Row("A").btnDestroy!.OnClick.Invoke();
        Step();
        Assert.Equal(["B"], RowNames());

        ZSceneTreeNode deep = Row("B");
        deep.SetData(deep.bindingObj!, 30);
        Assert.Equal(100, deep.rect!.SizeDelta.X);
        deep.SetData(deep.bindingObj!, 29);
        Assert.Equal(110, deep.rect.SizeDelta.X);
    }

    [Fact]
    public void ARowsExpandButtonAfterItsObjectWasDestroyedRemovesTheRow()
    {
        // The object is destroyed behind the row's back; the row remains until its button is
        // pressed, and the click must then remove it instead of failing on a dead object.
        EngineObject.Destroy(Row("B").bindingObj!);
        Step();
        Row("B").btnExpandOrFoldout!.OnClick.Invoke();
        Assert.Equal(["A"], RowNames());
    }

    [Fact]
    public void TheFrameworksOwnObjectsAreNotDestroyed()
    {
        var app = new SceneObject("Application");
        // The object is switched off before SystemManager is added beneath it, so the manager is
        // never active in the hierarchy during this test.
        app.SetActive(false);
        var manager = new SceneObject("manager");
        manager.Transform.SetParent(app.Transform, false);
        manager.AddComponent<SystemManager>();
        // A row is taken straight from the hierarchy's static method and bound by hand, because
        // the list was built before this object existed.
        ZSceneTreeNode row = ZSceneHierarchy.GetTreeNode()!.GetComponent<ZSceneTreeNode>()!;
        row.SetData(app, 0);
        row.btnDestroy!.OnClick.Invoke();
        Step();
        Assert.True(EngineObject.IsAlive(app));
        // The ordinary object B goes through the same button as a control, showing that the
        // refusal above is not just a button that does nothing.
        SceneObject b = Row("B").bindingObj!;
        Row("B").btnDestroy!.OnClick.Invoke();
        Step();
        Assert.False(EngineObject.IsAlive(b));
    }

    [Fact]
    public void AnInspectorWindowListsPropertiesWithoutCopyingMaterialsAndShowsFailingGettersAsErrors()
    {
        SceneObject cube = BuiltinMeshes.CreatePrimitive(PrimitiveType.Cube);
        cube.Name = "cube";
        cube.Transform.Position = new Vector3(1, 2, 3);
        // A material of the test's own is assigned as the shared one, so that a getter which makes
        // a private copy for the renderer shows up as a changed reference below.
        var shared = new Material(Shader.Find(BuiltinShaders.UnlitColor)!);
        MeshRenderer renderer = cube.GetComponent<MeshRenderer>()!;
        renderer.SharedMaterial = shared;
        Mesh mesh = cube.GetComponent<MeshFilter>()!.SharedMesh!;
        cube.AddComponent<Faulty>();
        SceneObject nested = Ui("nested", Ui("root canvas").Transform);
        // The parent gets a canvas too, which makes the inner one a nested canvas with its own
        // sorting override and the order 7 expected below.
        nested.Transform.Parent!.SceneObject.AddComponent<Canvas>();
        Canvas nestedCanvas = nested.AddComponent<Canvas>();
        nestedCanvas.OverrideSorting = true;
        nestedCanvas.SortingOrder = 7;

        ZSceneHierarchy.CreateGoDetail(cube);
        ZSceneHierarchy.CreateGoDetail(nested);
        ZGoInspector[] windows = _panel.GetComponentsInChildren<ZGoInspector>();
        Assert.Equal(2, windows.Length);
        Assert.Same(shared, renderer.SharedMaterial);
        Assert.Same(mesh, cube.GetComponent<MeshFilter>()!.SharedMesh);

        // Maps field titles to texts for one component's drawer. First throws when the window has
        // no drawer for that component, ToDictionary throws when two fields share a title, and
        // passing true includes fields that are folded away.
        Dictionary<string, string> Fields(ZGoInspector window, string component) => window.mainContent!
            .GetComponentsInChildren<ZComponentDrawer>().First(d => d.componentName!.Value == component)
            .GetComponentsInChildren<ZPropertyInput>(true).ToDictionary(f => f.titleName!.Value, f => f.input!.Text);
        Dictionary<string, string> faulty = Fields(windows[0], nameof(Faulty));
        Assert.Equal("1", faulty["Before"]);
        Assert.Equal("<error: broken getter>", faulty["Broken"]);
        Assert.Equal("after", faulty["After"]);
        Dictionary<string, string> transform = Fields(windows[0], nameof(Transform));
        // A vector is split into one field per axis, so the position (1, 2, 3) appears as three
        // separate texts.
        Assert.Equal(["1", "2", "3"], new[] { transform["Position.x"], transform["Position.y"], transform["Position.z"] });
        // The names are compared exactly as the drawer writes them, including "sorttingLayer", and
        // in the order shown.
        Assert.Equal(["pixelPerfect", "overrideSorting", "sorttingLayer", "sortingOrder"], Fields(windows[1], nameof(Canvas)).Keys);
        Assert.Equal("7", Fields(windows[1], nameof(Canvas))["sortingOrder"]);

        // Closing the first window must not take the second one with it, although both come from
        // the same prefab.
        windows[0].btnClose!.OnClick.Invoke();
        Step();
        Assert.True(EngineObject.IsAlive(windows[1]));
    }
}
