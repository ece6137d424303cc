using System.Runtime.CompilerServices;

namespace Fendrel.PlayKit;

public static class FDEnumExtensions
{
    /// <summary>Every defined value of <typeparamref name="T"/>, in ascending order of value.</summary>
    public static IEnumerable<T> GetAllItems<T>(this T _) where T : struct, Enum => GetAllItems<T>();

    /// <summary>Every defined value of <typeparamref name="T"/>, in ascending order of value.</summary>
    public static IEnumerable<T> GetAllItems<T>() where T : struct, Enum => Enum.GetValues<T>();

    /// <summary>Lazily, every defined value whose bits are all set in <paramref name="value"/>; a zero member is always among them.</summary>
    public static IEnumerable<T> GetAllSelectedItems<T>(this T value) where T : struct, Enum
    {
        var set = Bits(value);
        foreach (var item in Enum.GetValues<T>())
            if ((Bits(item) & ~set) == 0) yield return item;
    }

    private static ulong Bits<T>(T value) where T : struct, Enum => Unsafe.SizeOf<T>() switch
    {
        1 => Unsafe.As<T, byte>(ref value),
        2 => Unsafe.As<T, ushort>(ref value),
        4 => Unsafe.As<T, uint>(ref value),
        _ => Unsafe.As<T, ulong>(ref value),
    };
}
