/// <summary>Kind of the running game's mode object: classic, tutorial or adventure.</summary>
public enum StrategyMode
{
    Normal = 0,
    Guide = 1,
    Adventure = 2,
}
