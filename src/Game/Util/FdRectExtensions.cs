using Fendrel.Engine;

namespace Fendrel.PlayKit;

/// <summary>Sets one edge inset of an interface rectangle, keeping the other component of that corner.</summary>
public static class FdRectExtensions
{
    public static void SetLeft(this RectTransform rect, float left) => rect.offsetMin = rect.offsetMin with { X = left };

    public static void SetRight(this RectTransform rect, float right) => rect.offsetMax = rect.offsetMax with { X = -right };

    public static void SetTop(this RectTransform rect, float top) => rect.offsetMax = rect.offsetMax with { Y = -top };

    public static void SetBottom(this RectTransform rect, float bottom) => rect.offsetMin = rect.offsetMin with { Y = bottom };
}
