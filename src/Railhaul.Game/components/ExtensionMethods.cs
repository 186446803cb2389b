using System.Collections;
using System.Reflection;

namespace Vantor_Template
{
    /// <summary>Delayed calls of a component's public one-argument operations by name.</summary>
    public static class ExtensionMethods
    {
        /// <summary>
        /// Calls the public operation <paramref name="method"/> of <paramref name="behaviour"/>'s own type with
        /// <paramref name="options"/> after <paramref name="delay"/> seconds (inside this call when the delay is 0 or
        /// less). The call goes with the component: it is dropped when the component's object is deactivated or destroyed.
        /// </summary>
        public static void Invoke<T>(this Component behaviour, string method, T options, float delay)
        {
            if (!behaviour) return;
            behaviour.StartRoutine(DelayedCall(behaviour, method, options, delay));
        }

        private static IEnumerator DelayedCall<T>(Component behaviour, string method, T options, float delay)
        {
            if (delay > 0f) yield return new WaitForSeconds(delay);
            var operation = FindOperation(behaviour.GetType(), method, options is null ? typeof(T) : options.GetType());
            if (operation is null)
            {
                Log.Error($"{behaviour.GetType().Name} on '{behaviour.Name}' has no public operation '{method}' taking {(options is null ? typeof(T).Name : options.GetType().Name)}");
                yield break;
            }
            try { operation.Invoke(behaviour, new object?[] { options }); }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                Log.Error($"{behaviour.GetType().Name}.{method} on '{behaviour.Name}': {e.InnerException.Message}");
                yield break;
            }
            yield return null;
        }

        private static MethodInfo? FindOperation(Type type, string name, Type argument)
        {
            foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
            {
                if (m.Name != name) continue;
                var ps = m.GetParameters();
                if (ps.Length == 1 && ps[0].ParameterType.IsAssignableFrom(argument)) return m;
            }
            return null;
        }
    }
}
