using Engine;
using Engine.Content;

namespace QxFrame;

/// <summary>A list of shaders kept alive by the object template that carries it (filled in the template, not by code).</summary>
public class ShaderList : Behaviour
{
    public List<Shader> ShaderLst = new();
}
