using System.Globalization;
using Engine;
using Engine.Java;

namespace QxLua;

public static partial class LuaJavaInvoker
{
    /// <summary>
    /// One kind of Java access for one result type. Every invoker enters itself in <see cref="mapping"/> when made; the
    /// table of all 36 (six kinds, six result types) is made once, at the first use of <see cref="LuaJavaInvoker"/>.
    /// </summary>
    public abstract class Invok
    {
        // Kind (the open generic invoker class) → result type → the one invoker. Written only while the table is made.
        private static readonly Dictionary<Type, Dictionary<Type, Invok>> mapping = new();

        /// <exception cref="ArgumentException">An invoker of this kind and result type exists already.</exception>
        protected Invok()
        {
            Type kind = GetType().GetGenericTypeDefinition();
            if (!mapping.TryGetValue(kind, out Dictionary<Type, Invok>? inner))
                mapping[kind] = inner = new Dictionary<Type, Invok>();
            inner.Add(getReturnType(), this);
        }

        /// <summary>The result type this invoker reads or writes.</summary>
        public abstract Type getReturnType();

        /// <summary>The access itself; failures are thrown.</summary>
        protected abstract object? doInvok(JavaObject _this, string name, object?[] args);

        /// <summary>
        /// Runs the access: on success clears the stored failure and returns the result; a failure is stored, logged as
        /// an error, and gives nil. Typed numbers are not unwrapped here.
        /// </summary>
        public object? invok(JavaObject _this, string name, object?[] args)
        {
            try
            {
                object? result = doInvok(Target(_this), name, args ?? s_noArguments);
                _LastException = null;
                return result;
            }
            catch (Exception e)
            {
                _LastException = e;
                Log.Error(e);
                return null;
            }
        }

        /// <summary>The invoker of that kind (an open generic invoker class) and result type.</summary>
        /// <exception cref="NotSupportedException">None: the message ends with " mapping:" and the kind's number of result types.</exception>
        public static Invok getInvok(Type implType, Type type)
        {
            ArgumentNullException.ThrowIfNull(implType);
            ArgumentNullException.ThrowIfNull(type);
            EnsureInvokers();
            if (!mapping.TryGetValue(implType, out Dictionary<Type, Invok>? inner))
                inner = new Dictionary<Type, Invok>();
            return inner.TryGetValue(type, out Invok? invoker)
                ? invoker
                : throw new NotSupportedException("invok:" + implType.FullName + " RetType:" + type.FullName + " mapping:"
                    + inner.Count.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>An invoker whose result type is <typeparamref name="T"/>.</summary>
    public abstract class AbstractInvok<T> : Invok
    {
        public override Type getReturnType() => typeof(T);

        /// <summary>The setter's value as a <typeparamref name="T"/>: exactly that value type, or for a reference type nil or an instance.</summary>
        /// <exception cref="InvalidCastException">Anything else.</exception>
        protected static T? Value(object?[] args)
        {
            object? value = args.Length > 0 ? args[0] : null;
            if (value is T t)
                return t;
            if (value is null && !typeof(T).IsValueType)
                return default;
            throw new InvalidCastException("a " + (value?.GetType().FullName ?? "nil") + " cannot be written as " + typeof(T).FullName);
        }
    }

    public sealed class MethodCall<T> : AbstractInvok<T>
    {
        protected override object? doInvok(JavaObject _this, string name, object?[] args) => _this.Call<T>(name, args);
    }

    public sealed class StaticMethodCall<T> : AbstractInvok<T>
    {
        protected override object? doInvok(JavaObject _this, string name, object?[] args) => _this.CallStatic<T>(name, args);
    }

    public sealed class FieldGetter<T> : AbstractInvok<T>
    {
        protected override object? doInvok(JavaObject _this, string name, object?[] args) => _this.Get<T>(name);
    }

    public sealed class StaticFieldGetter<T> : AbstractInvok<T>
    {
        protected override object? doInvok(JavaObject _this, string name, object?[] args) => _this.GetStatic<T>(name);
    }

    public sealed class FieldSetter<T> : AbstractInvok<T>
    {
        protected override object? doInvok(JavaObject _this, string name, object?[] args)
        {
            _this.Set<T>(name, Value(args)!);
            return null;
        }
    }

    public sealed class StaticFieldSetter<T> : AbstractInvok<T>
    {
        protected override object? doInvok(JavaObject _this, string name, object?[] args)
        {
            _this.SetStatic<T>(name, Value(args)!);
            return null;
        }
    }
}
