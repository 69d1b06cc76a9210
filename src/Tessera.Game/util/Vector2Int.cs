/// <summary>A pair of 32-bit integers (x, y).</summary>
public readonly record struct Vector2Int(int x, int y);
