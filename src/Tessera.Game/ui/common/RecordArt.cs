/// <summary>The pictures of the best-score, rank and skin screens (made by the asset generator).</summary>
public static class RecordArt
{
    public const string Crown = "Sprites/UI/crown";
    public const string Arrow = "Sprites/UI/rank_arrow";
    public const string Halo = "Sprites/UI/halo";
    public const string Confetti = "Sprites/Effects/confetti";
    public const string Firework = "Sprites/Effects/firework";

    /// <summary>The crown digit of <paramref name="digit"/>, by the sprite name the score's rich text names.</summary>
    public static string CrownDigit(int digit) => "Sprites/UI/CrownDigits/crown_" + digit;

    /// <summary>The skin's icon on the skin screen.</summary>
    public static string SkinIcon(string id) => "Sprites/SkinIcons/" + id + ".png";
}
