using System.Numerics;

namespace Engine.Animation;

/// <summary>
/// A clip's curves resolved against one animated root: each animated member of each target component, with the curves
/// that drive its components. Made when a clip starts playing on an object (or for one sample); targets missing under
/// the root are left out, targets destroyed later are skipped.
/// </summary>
internal sealed class ClipBinding
{
    private sealed class Group
    {
        public required Component Target;
        public required AnimatedMember Member;
        public readonly List<(int Component, Curve Curve)> Curves = new();
    }

    private readonly List<Group> _groups = new();
    private readonly List<SceneObject> _objects = new();
    private static readonly List<IDidApplyAnimationPropertiesHandler> s_handlers = new();

    private ClipBinding(AnimationClip clip) => Clip = clip;

    public AnimationClip Clip { get; }

    public static ClipBinding Bind(AnimationClip clip, SceneObject root)
    {
        var binding = new ClipBinding(clip);
        var byKey = new Dictionary<(Component, AnimatedMember), Group>();
        foreach (AnimationCurveBinding b in clip.Curves)
        {
            if (b?.Curve is null)
                continue;
            SceneObject? obj = b.Path.Length == 0 ? root : root.Transform.Find(b.Path)?.SceneObject;
            Type? type = ComponentTypeNames.Resolve(b.TypeName);
            if (obj is null || type is null)
                continue;
            Component? target = type == typeof(Transform) ? obj.Transform : obj.GetComponent(type);
            if (target is null)
                continue;
            // A scalar member is named whole; a vector, quaternion or colour member takes a component suffix.
            int component = 0;
            AnimatedMember? member = AnimatedMember.Find(target.GetType(), b.Property);
            if (member is null || !member.IsScalar)
            {
                (string memberName, component) = AnimatedMember.Split(b.Property);
                member = component >= 0 && memberName.Length < b.Property.Length ? AnimatedMember.Find(target.GetType(), memberName) : null;
                if (member is null || member.IsScalar || component >= member.ComponentCount)
                    continue;
            }
            if (!byKey.TryGetValue((target, member), out Group? group))
            {
                group = new Group { Target = target, Member = member };
                byKey.Add((target, member), group);
                binding._groups.Add(group);
                if (!binding._objects.Contains(obj))
                    binding._objects.Add(obj);
            }
            group.Curves.Add((component, b.Curve));
        }
        return binding;
    }

    /// <summary>Number of members this binding writes.</summary>
    public int MemberCount => _groups.Count;

    /// <summary>Writes every bound member at clip time <paramref name="time"/> (seconds), then tells the written objects.</summary>
    public void Apply(float time)
    {
        foreach (Group g in _groups)
        {
            if (g.Target.IsDestroyed)
                continue;
            Vector4 v = g.Member.Get(g.Target);
            foreach ((int component, Curve curve) in g.Curves)
                v[component] = curve.Evaluate(time);
            g.Member.Set(g.Target, v);
        }
        foreach (SceneObject obj in _objects)
        {
            if (obj.IsDestroyed)
                continue;
            obj.GetComponents(s_handlers);
            foreach (IDidApplyAnimationPropertiesHandler h in s_handlers)
            {
                if (h is not Behaviour { IsActiveAndEnabled: true })
                    continue;
                try
                {
                    h.OnDidApplyAnimationProperties();
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                }
            }
            s_handlers.Clear();
        }
    }
}
