using System.Reflection;

public static partial class ReflectionRegister
{
    /// <summary>What a call of one method or constructor needs, read by reflection once.</summary>
    private sealed class MethodCache
    {
        public readonly MethodBase method;
        public readonly ParameterInfo[] parameters;

        /// <summary>1 for an instance method (the target takes the first position), 0 for static methods and constructors.</summary>
        public readonly int pBase;

        /// <summary>The types expected on the Lua stack: the declaring type when <see cref="pBase"/> is 1, then every parameter's.</summary>
        public readonly Type[] argTypes;

        /// <summary>Positions of out and return-value parameters, in parameter order; none when there are none.</summary>
        public readonly int[]? outParams;

        public readonly bool returnValue;

        /// <summary>Values a call pushes: the result when there is one, then each out value.</summary>
        public readonly int returnCount;

        public MethodCache(MethodBase method)
        {
            this.method = method;
            parameters = method.GetParameters();
            pBase = !method.IsStatic && method is not ConstructorInfo ? 1 : 0;
            var types = new List<Type>(parameters.Length + 1);
            if (pBase == 1)
                types.Add(method.DeclaringType!);
            var outs = new List<int>();
            for (int i = 0; i < parameters.Length; i++)
            {
                types.Add(parameters[i].ParameterType);
                if (parameters[i].IsOut || parameters[i].IsRetval)
                    outs.Add(i);
            }
            argTypes = types.ToArray();
            outParams = outs.Count > 0 ? outs.ToArray() : null;
            returnValue = method is MethodInfo m && m.ReturnType != typeof(void);
            returnCount = (returnValue ? 1 : 0) + outs.Count;
        }
    }
}
