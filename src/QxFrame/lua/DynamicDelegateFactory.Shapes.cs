using System.Net.Security;
using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Physics;
using QxFrame;
using QxFrame.Stage;
using QxPlugins;
using QxPlugins.ScriptBinding;

public static partial class DynamicDelegateFactory
{
    /// <summary>
    /// The shape of certificate-validation callbacks. It is registered, so scripts may make it, but no other delegate
    /// type is served through it: the callbacks of the platform's TLS hooks share its key.
    /// </summary>
    private static readonly Type CertificateValidationShape = typeof(Func<object, object, object, SslPolicyErrors, bool>);

    // The shapes scripts hand Lua functions to. The engine has no GPU read-back requests, culling groups, skeletal mesh
    // buffers, collector modes, reflection probes, render contexts or debug screen captures, so those seven shapes are
    // missing; scenes are objects here, so the scene shapes are the reference shapes.
    private static void RegisterShapes()
    {
        RegAction<bool>();
        RegAction<int>();
        RegAction<long>();
        RegAction<uint>();
        RegAction<ulong>();
        RegAction<float>();
        RegAction<double>();
        RegAction<object>();
        RegAction<Color>();
        RegAction<Quaternion>();
        RegAction<Rect>();
        RegAction<Vector2>();
        RegAction<Vector3>();
        RegAction<Vector4>();
        RegAction<STAGE_STEP>();
        RegAction<bool, object>();
        RegAction<int, int>();
        RegAction<int, object>();
        RegAction<long, long>();
        RegAction<IntPtr, object>();
        RegAction<object, bool>();
        RegAction<object, int>();
        RegAction<object, object>();
        RegAction<object, QxAudioPlayManagerType>();
        RegAction<Scene, LoadSceneMode>();
        RegAction<int, bool, object>();
        RegAction<int, int, int>();
        RegAction<int, int, object>();
        RegAction<int, object, object>();
        RegAction<long, ushort, object>();
        RegAction<object, bool, object>();
        RegAction<object, int, int>();
        RegAction<object, object, LogType>();
        RegAction<object, object, object>();
        RegAction<object, object, object, object>();
        // The records of five to eight references, for the framework's wide callback types.
        RegAction<object, object, object, object, object>();
        RegAction<object, object, object, object, object, object>();
        RegAction<object, object, object, object, object, object, object>();
        RegAction<object, object, object, object, object, object, object, object>();

        RegFunc<bool>();
        RegFunc<int>();
        RegFunc<long>();
        RegFunc<uint>();
        RegFunc<ulong>();
        RegFunc<float>();
        RegFunc<double>();
        RegFunc<string>();
        RegFunc<Color>();
        RegFunc<Quaternion>();
        RegFunc<Rect>();
        RegFunc<RectOffset>();
        RegFunc<Vector2>();
        RegFunc<Vector3>();
        RegFunc<Vector4>();
        RegFunc<Stream>();
        RegFunc<PopLayout>();
        RegFunc<IntPtr, int>();
        RegFunc<object, bool>();
        RegFunc<object, float>();
        RegFunc<object, string>();
        RegFunc<object, DateTime>();
        RegFunc<object, Component>();
        RegFunc<object, Sprite>();
        RegFunc<object, IScriptBehaviourProxy>();
        RegFunc<float, float>();
        RegFunc<Resolution, int>();
        RegFunc<LogType, object, bool>();
        RegFunc<object, object, bool>();
        RegFunc<object, object, int>();
        RegFunc<object, object, Component>();
        RegFunc<object, int, char, char>();
        RegFunc<Ray, float, int, RaycastHit[]>();
        RegFunc<Ray, float, int, RaycastHit2D[]>();
        RegFunc<Ray, object, float, int, bool>();
        RegFunc<Ray, object, float, int, int>();
        RegFunc<object, object, object, SslPolicyErrors, bool>();
        RegFunc<object, QxAudioPlayManagerType, bool, object, uint>();
        RegFunc<float, float, float, float, float>();
        RegFunc<Vector2, Vector2, float, int, RaycastHit2D>();
        RegFunc<object, object, object, object, object, object>();
        RegFunc<object, object, object, object, object, object, object>();
        RegFunc<object, object, object, object, object, object, object, object>();
        RegFunc<object, object, object, object, object, object, object, object, object>();
    }
}
