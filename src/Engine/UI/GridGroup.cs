using System.Numerics;

namespace Fendrel.Engine;

/// <summary>
/// Lays out the active children of its object in cells, row by row from the upper-left corner:
/// <see cref="columns"/> cells per row, each <see cref="cellSize"/> with <see cref="spacing"/> between them.
/// </summary>
public sealed class GridGroup : Behaviour
{
    public Vector2 cellSize = new(100, 100);
    public Vector2 spacing;
    public int columns = 1;

    /// <summary>Sets each active child's anchors, size and position for its cell.</summary>
    internal void Arrange()
    {
        var perRow = Math.Max(1, columns);
        var index = 0;
        var children = transform.children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i] is not RectTransform child || !child.sceneObject.activeSelf || child.sceneObject.isDestroyed) continue;
            var column = index % perRow;
            var row = index / perRow;
            index++;
            child.anchorMin = child.anchorMax = new Vector2(0f, 1f);
            child.sizeDelta = cellSize;
            child.anchoredPosition = new Vector2(
                column * (cellSize.X + spacing.X) + cellSize.X * child.pivot.X,
                -(row * (cellSize.Y + spacing.Y) + cellSize.Y * (1f - child.pivot.Y)));
            child.ResetLayoutSync();
        }
    }
}
