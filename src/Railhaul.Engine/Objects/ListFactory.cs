using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Railhaul.Engine.Objects;

/// <summary>
/// Makes the empty <c>List&lt;T&gt;</c> of a scene-data field's type. Ahead-of-time code has no constructor of a list
/// type that only content names, so there the list is made by a generic method, whose shared code serves every class
/// element type; a value-type element type the code never named gets a list made through reflection, if it can.
/// </summary>
internal static class ListFactory
{
    private static readonly ConcurrentDictionary<Type, Func<int, IList>> s_makers = new();

    public static IList New(Type listType, int capacity)
        => RuntimeFeature.IsDynamicCodeSupported
            ? (IList)Activator.CreateInstance(listType, capacity)!
            : s_makers.GetOrAdd(listType, static t => MakerOf(t))(capacity);

    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = "An instantiation without code falls back to the list's constructor by reflection.")]
    private static Func<int, IList> MakerOf(Type listType)
    {
        try
        {
            var maker = (Func<int, IList>)typeof(ListFactory).GetMethod(nameof(Make), BindingFlags.NonPublic | BindingFlags.Static)!
                .MakeGenericMethod(listType.GetGenericArguments()[0]).CreateDelegate(typeof(Func<int, IList>));
            maker(0);
            return maker;
        }
        catch (NotSupportedException)
        {
            return capacity => (IList)Activator.CreateInstance(listType, capacity)!;
        }
    }

    private static IList Make<T>(int capacity) => new List<T>(capacity);
}
