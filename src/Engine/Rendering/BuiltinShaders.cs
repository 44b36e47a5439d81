using Engine.Content;

namespace Engine.Rendering;

/// <summary>
/// The engine's own shaders, found by name with <see cref="Shader.Find"/>, and the conventions every shader follows.
/// </summary>
/// <remarks>
/// <para>Shaders are GLSL 330 programs. A shader with an empty vertex source uses <see cref="DefaultVertexSource"/>; one whose
/// sources are both empty is the built-in program of its name. Vertex inputs are <c>vertexPosition</c> (vec3, scene
/// units), <c>vertexTexCoord</c> (vec2, (0, 0) at the lower left of a texture), <c>vertexNormal</c> (vec3) and
/// <c>vertexColor</c> (vec4); <c>mvp</c> (mat4) takes positions to clip space and <c>matModel</c> (mat4) to the scene.</para>
/// <para>Material properties are bound as uniforms of the same names: floats as <c>float</c>, vectors and colours as
/// <c>vec4</c>, textures as <c>sampler2D</c>, each texture with a <c>vec4 NAME_TexelSize</c> of (1 / width, 1 / height,
/// width, height). <c>_MainTex</c> is the main texture (white when unset) and <c>_Color</c> the tint (white when unset);
/// <c>_Time</c> is (t / 20, t, 2t, 3t) in seconds of scaled time. Other unset uniforms are zero.</para>
/// <para>Lines of the form <c>#pragma NAME VALUE</c> give the render state: <c>passes N</c> (the source is compiled N times,
/// with <c>PASS</c> defined as 0 … N − 1), <c>blend off|alpha|additive|premultiplied|multiply</c>, <c>zwrite on|off</c>,
/// <c>ztest less|lequal|equal|gequal|greater|notequal|always</c> and <c>cull back|front|off</c>. Without them a shader
/// whose queue is above 2500 blends by alpha without writing depth, and any other is opaque; both test depth with lequal
/// and cull back faces.</para>
/// </remarks>
public static class BuiltinShaders
{
    public const string UnlitTexture = "Unlit/Texture";
    public const string UnlitColor = "Unlit/Color";
    public const string UnlitTransparent = "Unlit/Transparent";
    public const string SpritesDefault = "Sprites/Default";
    public const string UIDefault = "UI/Default";
    public const string UVScroll = "Unlit/UVScroll";
    /// <summary>Adds a constant colour ((0.1, 0.04, 0.02) times <c>_Color</c>) per drawn pixel, ignoring depth: the overdraw view.</summary>
    public const string Overdraw = "Hidden/Overdraw";
    /// <summary>
    /// A separable blur: pass 0 copies, pass 1 blurs horizontally and pass 2 vertically. Each reads <c>_Parameter</c>: taps
    /// at 1, 2 and 3 times x texels on the positive side and y texels on the negative side, Gaussian-weighted.
    /// </summary>
    public const string SeparableBlur = "Hidden/SeparableBlur";
    public const string BlitCopy = "Hidden/BlitCopy";
    /// <summary>Drawn in place of a shader that does not compile.</summary>
    public const string InternalError = "Hidden/InternalError";

    /// <summary>
    /// Lit by one directional light plus an ambient term, per pixel: the texture times the vertex colour times
    /// <c>_Color</c>, times (ambient + light colour × max(0, N·L)). <c>_LightDir</c> (xyz) is the direction the light
    /// travels in the scene, <c>_LightColor</c> and <c>_Ambient</c> (rgb) its colour and the ambient light. Each left
    /// unset (all zero) takes the default: light from above, behind the viewer's left shoulder (travelling along
    /// (0.4, −0.8, 0.45)), colour 0.75 grey, ambient 0.35 grey. Normals go to the scene by the inverse transpose of
    /// <c>matModel</c>, so scaled meshes shade right.
    /// </summary>
    public const string LitDiffuse = "Lit/Diffuse";

    public const string DefaultVertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>The vertex stage of the lit shaders: the default one plus the normal in the scene.</summary>
    public const string LitVertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = mat3(transpose(inverse(matModel))) * vertexNormal;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Inputs = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D _MainTex;
        uniform vec4 _Color;
        out vec4 finalColor;

        """;

    private static readonly Dictionary<string, (string Fragment, int Queue)> s_sources = new(StringComparer.Ordinal)
    {
        [UnlitTexture] = (Inputs + "void main() { finalColor = texture(_MainTex, fragTexCoord) * fragColor * _Color; }\n", Shader.QueueGeometry),
        [UnlitColor] = (Inputs + "void main() { finalColor = _Color; }\n", Shader.QueueGeometry),
        [UnlitTransparent] = (Inputs + "void main() { finalColor = texture(_MainTex, fragTexCoord) * _Color; }\n", Shader.QueueTransparent),
        [SpritesDefault] = (Inputs + "#pragma cull off\nvoid main() { finalColor = texture(_MainTex, fragTexCoord) * fragColor * _Color; }\n",
            Shader.QueueTransparent),
        // Texels without any alpha are discarded, so that a UI mask's stencil follows the shape of its sprite.
        [UIDefault] = (Inputs + "#pragma cull off\n#pragma ztest always\nvoid main() { vec4 t = texture(_MainTex, fragTexCoord); if (t.a < 0.001) discard; finalColor = t * fragColor * _Color; }\n",
            Shader.QueueTransparent),
        [UVScroll] = (Inputs + """
            uniform vec4 _ScrollSpeed;
            uniform vec4 _Time;
            void main() { finalColor = texture(_MainTex, fragTexCoord + _ScrollSpeed.xy * _Time.y) * fragColor * _Color; }

            """, Shader.QueueGeometry),
        [Overdraw] = (Inputs + """
            #pragma blend additive
            #pragma zwrite off
            #pragma ztest always
            #pragma cull off
            void main() { finalColor = vec4(0.1, 0.04, 0.02, 1.0) * _Color; }

            """, Shader.QueueTransparent),
        [SeparableBlur] = (Inputs + """
            #pragma passes 3
            #pragma blend off
            #pragma zwrite off
            #pragma cull off
            uniform vec4 _MainTex_TexelSize;
            uniform vec4 _Parameter;
            const float weights[4] = float[](0.324, 0.232, 0.0855, 0.0205);
            void main()
            {
            #if PASS == 0
                finalColor = texture(_MainTex, fragTexCoord);
            #else
            #if PASS == 1
                vec2 axis = vec2(_MainTex_TexelSize.x, 0.0);
            #else
                vec2 axis = vec2(0.0, _MainTex_TexelSize.y);
            #endif
                vec4 sum = texture(_MainTex, fragTexCoord) * weights[0];
                for (int k = 1; k < 4; k++)
                {
                    sum += texture(_MainTex, fragTexCoord + axis * (_Parameter.x * float(k))) * weights[k];
                    sum += texture(_MainTex, fragTexCoord + axis * (_Parameter.y * float(k))) * weights[k];
                }
                finalColor = sum;
            #endif
            }

            """, Shader.QueueGeometry),
        [BlitCopy] = (Inputs + "#pragma blend off\n#pragma zwrite off\n#pragma cull off\nvoid main() { finalColor = texture(_MainTex, fragTexCoord); }\n",
            Shader.QueueGeometry),
        [InternalError] = (Inputs + "void main() { finalColor = vec4(1.0, 0.0, 1.0, 1.0); }\n", Shader.QueueGeometry),
        [LitDiffuse] = (Inputs + """
            in vec3 fragNormal;
            uniform vec4 _LightDir;
            uniform vec4 _LightColor;
            uniform vec4 _Ambient;
            void main()
            {
                vec3 travels = dot(_LightDir.xyz, _LightDir.xyz) > 1e-10 ? _LightDir.xyz : vec3(0.4, -0.8, 0.45);
                vec3 light = dot(_LightColor.rgb, vec3(1.0)) > 0.0 ? _LightColor.rgb : vec3(0.75);
                vec3 ambient = dot(_Ambient.rgb, vec3(1.0)) > 0.0 ? _Ambient.rgb : vec3(0.35);
                // A mesh without normals is lit as if it faced the light.
                float n2 = dot(fragNormal, fragNormal);
                float diffuse = n2 > 1e-12 ? max(dot(fragNormal * inversesqrt(n2), -normalize(travels)), 0.0) : 1.0;
                vec4 base = texture(_MainTex, fragTexCoord) * fragColor * _Color;
                finalColor = vec4(base.rgb * (ambient + light * diffuse), base.a);
            }

            """, Shader.QueueGeometry),
    };

    // Shaders whose vertex stage is not the default one.
    private static readonly Dictionary<string, string> s_vertexSources = new(StringComparer.Ordinal)
    {
        [LitDiffuse] = LitVertexSource,
    };

    private static string VertexSource(string name) => s_vertexSources.GetValueOrDefault(name, DefaultVertexSource);

    /// <summary>The names of the built-in shaders.</summary>
    public static IEnumerable<string> Names => s_sources.Keys;

    /// <summary>The GLSL sources of a built-in shader (for content that ships its own copy), or false for an unknown name.</summary>
    public static bool TryGetSource(string name, out string vertexSource, out string fragmentSource)
    {
        if (s_sources.TryGetValue(name, out var entry))
        {
            vertexSource = VertexSource(name);
            fragmentSource = entry.Fragment;
            return true;
        }
        vertexSource = fragmentSource = "";
        return false;
    }

    /// <summary>The built-in shader of that name in this world (made on first use), or null for an unknown name.</summary>
    public static Shader? Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!s_sources.ContainsKey(name))
            return null;
        return BuiltinObjects<string, Shader>.Get(name, static n => new Shader(n, VertexSource(n), s_sources[n].Fragment, s_sources[n].Queue));
    }

    /// <summary>A built-in shader that must exist.</summary>
    internal static Shader Get(string name) => Find(name) ?? throw new InvalidOperationException("No built-in shader " + name);
}
