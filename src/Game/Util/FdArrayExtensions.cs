using Fendrel.Engine;

namespace Fendrel.PlayKit;

public static class FdArrayExtensions
{
    /// <summary>
    /// Shuffles the array in place with a fresh generator, seeded from the engine's generator so that a seeded
    /// engine gives the same order; returns the same array.
    /// </summary>
    public static T[] RandomSelf<T>(this T[] array)
    {
        var generator = new System.Random(global::Fendrel.Engine.Random.Range(int.MinValue, int.MaxValue));
        for (var i = array.Length - 1; i > 0; i--)
        {
            var k = generator.Next(0, i + 1);
            (array[i], array[k]) = (array[k], array[i]);
        }
        return array;
    }

    /// <summary>A shuffled copy; the argument is unchanged.</summary>
    public static T[] Random<T>(this T[] array) => ((T[])array.Clone()).RandomSelf();

    /// <summary>A new array one shorter, without the element at <paramref name="index"/>; an unchanged copy for an index outside the array.</summary>
    public static T[] RemoveAt<T>(this T[] array, int index)
    {
        if ((uint)index >= (uint)array.Length)
        {
            Log.Error($"RemoveAt : index {index} is outside an array of {array.Length}");
            return (T[])array.Clone();
        }
        var result = new T[array.Length - 1];
        Array.Copy(array, 0, result, 0, index);
        Array.Copy(array, index + 1, result, index, array.Length - index - 1);
        return result;
    }

    /// <summary>A new array of the enabled components, in order.</summary>
    public static T[] RemoveDisable<T>(this T[] array) where T : Behaviour
    {
        var kept = new List<T>(array.Length);
        foreach (var component in array)
            if (component.enabled) kept.Add(component);
        return [.. kept];
    }
}
