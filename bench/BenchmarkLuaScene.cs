using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Lua;

namespace Bench;

/// <summary>What a script moves in the scene benchmark: a scene object's transform with a script-sized surface.</summary>
public sealed class LuaBenchSceneObject
{
    private readonly Transform _transform;

    public LuaBenchSceneObject(SceneObject sceneObject) => _transform = sceneObject.Transform;

    public float X => _transform.LocalPosition.X;

    public float Y => _transform.LocalPosition.Y;

    public void SetPos(float x, float y) => _transform.LocalPosition = new Vector3(x, y, 0);
}

/// <summary>
/// A Lua update of <see cref="Count"/> scene objects (two property reads and <c>SetPos(x, y)</c> each), through the
/// binding and through the floor (<see cref="LuaFloor"/>): the same Lua loop over two sets of objects.
/// </summary>
[MemoryDiagnoser]
public class BenchmarkLuaScene
{
    private const string Update = """
        function update(list, n) for i = 1, n do local o = list[i] o:SetPos(o.X + 1, o.Y - 0.5) end end
        """;

    private EnginePlayer _player = null!;
    private LuaState _lua = null!;
    private LuaFunction _update = null!;
    private LuaTable _floorList = null!, _list = null!;
    private readonly List<LuaBenchSceneObject> _floorObjects = new(), _objects = new();

    [Params(1_000, 10_000, 100_000)]
    public int Count { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _player = new EnginePlayer(new EnginePlayerOptions { Headless = true });
        for (int i = 0; i < Count; i++)
        {
            _floorObjects.Add(new LuaBenchSceneObject(new SceneObject("f" + i)));
            _objects.Add(new LuaBenchSceneObject(new SceneObject("b" + i)));
        }
        _lua = new LuaState();
        _lua.RegisterType(typeof(LuaBenchSceneObject));
        LuaFloor.Install(_lua);
        LuaFloor.SetSceneList(_lua, "floorList", _floorObjects);
        _lua.DoString(Update);
        _update = _lua.GetFunction("update")!;
        _floorList = _lua.GetTable("floorList")!;
        _list = _lua.NewTable();
        for (int i = 0; i < Count; i++)
            _list[i + 1] = _objects[i];

        FloorUpdate();
        BindingUpdate();
        for (int i = 0; i < Count; i++)
        {
            BenchmarkLua.Check(_floorObjects[i].X == _objects[i].X && _floorObjects[i].Y == _objects[i].Y && _objects[i].X == 1,
                "positions after one update");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _lua.Dispose();
        _player.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void FloorUpdate() => _update.Invoke(_floorList, Count);

    [Benchmark]
    public void BindingUpdate() => _update.Invoke(_list, Count);
}
