using System.Runtime.CompilerServices;
using System.Text;
using Engine.Content;

namespace Engine.Rendering;

/// <summary>Render state of a shader, read from its <c>#pragma</c> lines (see <see cref="BuiltinShaders"/>).</summary>
public readonly record struct ShaderRenderState(BlendMode Blend, bool ZWrite, CompareFunction ZTest, CullMode Cull);

/// <summary>
/// What a back end needs to build a shader: its pass count, render state and per-pass GLSL sources. Made once per shader
/// and kept while the shader lives.
/// </summary>
public sealed class ShaderProgram
{
    private static readonly ConditionalWeakTable<Shader, ShaderProgram> s_cache = new();
    private readonly string _vertex, _fragment;

    private ShaderProgram(string name, string vertex, string fragment, int queue)
    {
        Name = name;
        _vertex = string.IsNullOrWhiteSpace(vertex) ? BuiltinShaders.DefaultVertexSource : vertex;
        _fragment = fragment;
        bool transparent = queue > 2500;
        var state = new ShaderRenderState(transparent ? BlendMode.Alpha : BlendMode.Off, !transparent, CompareFunction.LessEqual, CullMode.Back);
        PassCount = 1;
        foreach (string line in (_vertex + "\n" + _fragment).Split('\n'))
        {
            string[] words = line.Trim().Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (words.Length < 3 || words[0] != "#pragma")
                continue;
            string v = words[2].ToLowerInvariant();
            switch (words[1].ToLowerInvariant())
            {
                case "passes" when int.TryParse(v, out int n) && n is >= 1 and <= 16:
                    PassCount = n;
                    break;
                case "blend":
                    state = state with
                    {
                        Blend = v switch
                        {
                            "off" => BlendMode.Off, "additive" or "add" => BlendMode.Additive, "premultiplied" => BlendMode.Premultiplied,
                            "multiply" => BlendMode.Multiply, _ => BlendMode.Alpha,
                        },
                    };
                    break;
                case "zwrite":
                    state = state with { ZWrite = v == "on" };
                    break;
                case "ztest":
                    state = state with
                    {
                        ZTest = v switch
                        {
                            "less" => CompareFunction.Less, "equal" => CompareFunction.Equal, "gequal" => CompareFunction.GreaterEqual,
                            "greater" => CompareFunction.Greater, "notequal" => CompareFunction.NotEqual, "always" => CompareFunction.Always,
                            "never" => CompareFunction.Never, _ => CompareFunction.LessEqual,
                        },
                    };
                    break;
                case "cull":
                    state = state with { Cull = v switch { "off" => CullMode.Off, "front" => CullMode.Front, _ => CullMode.Back } };
                    break;
            }
        }
        State = state;
    }

    public string Name { get; }

    public int PassCount { get; }

    public ShaderRenderState State { get; }

    /// <summary>The program of a shader: its own sources, or the built-in program of its name when both are empty.</summary>
    public static ShaderProgram Of(Shader shader) => s_cache.GetValue(shader, static s =>
    {
        string vs = s.VertexSource, fs = s.FragmentSource;
        if (string.IsNullOrWhiteSpace(fs) && string.IsNullOrWhiteSpace(vs) && !BuiltinShaders.TryGetSource(s.Name, out vs, out fs))
        {
            Log.Error("Shader '" + s.Name + "' has no sources and is not a built-in shader; it draws as an error.");
            BuiltinShaders.TryGetSource(BuiltinShaders.InternalError, out vs, out fs);
        }
        return new ShaderProgram(s.Name, vs, fs, s.RenderQueue);
    });

    /// <summary>The vertex and fragment sources of a pass, with <c>PASS</c> defined and the state lines taken out.</summary>
    public (string Vertex, string Fragment) PassSources(int pass) => (Prepare(_vertex, pass), Prepare(_fragment, pass));

    private static string Prepare(string source, int pass)
    {
        var sb = new StringBuilder(source.Length + 32);
        bool defined = false;
        foreach (string raw in source.Split('\n'))
        {
            string line = raw.TrimEnd('\r');
            string trimmed = line.TrimStart();
            if (trimmed.StartsWith("#pragma", StringComparison.Ordinal))
            {
                sb.Append('\n'); // keeps line numbers of compiler messages
                continue;
            }
            sb.Append(line).Append('\n');
            if (!defined && trimmed.StartsWith("#version", StringComparison.Ordinal))
            {
                sb.Append("#define PASS ").Append(pass).Append('\n');
                defined = true;
            }
        }
        return defined ? sb.ToString() : "#version 330\n#define PASS " + pass + "\n" + sb;
    }
}
