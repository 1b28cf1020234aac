using Orrowin.foundation.time;

namespace Orrowin.foundation.framework;

public static class ArrayExtensions
{
    /// <summary>Shuffles in place with a new time-seeded generator.</summary>
    public static void Shuffle<T>(this T[] array) => array.Shuffle(new Random(WallClock.Seed()));

    /// <summary>Shuffles in place: for n from the length down to 2, swaps the element at n-1 with one picked in 0..n-1.</summary>
    public static void Shuffle<T>(this T[] array, Random random)
    {
        ArgumentNullException.ThrowIfNull(array);
        for (int n = array.Length; n > 1; n--)
        {
            int k = random.Next(n);
            if (k != n - 1)
            {
                (array[n - 1], array[k]) = (array[k], array[n - 1]);
            }
        }
    }
}

public static class AttributeExtensions
{
    /// <summary>The selector applied to the first annotation of that kind on the type (inherited ones included), or the default when there is none.</summary>
    public static TValue? GetAttributeValue<TAttribute, TValue>(this Type type, Func<TAttribute, TValue> valueSelector) where TAttribute : Attribute =>
        type.GetCustomAttributes(typeof(TAttribute), true).FirstOrDefault() is TAttribute attribute ? valueSelector(attribute) : default;
}

public static class ObjectArrayExtensions
{
    /// <summary>The elements that are a <typeparamref name="T"/>, in their order; the others are left out.</summary>
    public static T[] As<T>(this object?[] array)
    {
        ArgumentNullException.ThrowIfNull(array);
        var result = new List<T>(array.Length);
        foreach (object? item in array)
        {
            try
            {
                result.Add(item.ConvertTo<T>());
            }
            catch (Exception ex) when (ex is NullReferenceException or InvalidCastException)
            {
            }
        }
        return result.ToArray();
    }

    /// <summary>The value as <typeparamref name="T"/>: none raises a null-reference error "Can't convert!", another type an invalid-cast error.</summary>
    public static T ConvertTo<T>(this object? value)
    {
        if (value == null)
        {
            throw new NullReferenceException("Can't convert!");
        }
        if (value is T t)
        {
            return t;
        }
        throw new InvalidCastException("Can't convert " + value.GetType().Name + " to " + typeof(T).Name + ".");
    }
}
