namespace Skyreach.Platform.UI;

/// <summary>One graphic to paint, in paint order: its window rectangle (pixels), opacity and whether it catches the pointer.</summary>
public readonly record struct UiDrawItem(Graphic graphic, Rect screenRect, float alpha, bool blocksRaycasts, float scale);
