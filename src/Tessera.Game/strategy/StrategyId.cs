/// <summary>Strategies that fallbacks can name; a value's name is the registry id of that strategy.</summary>
public enum StrategyId
{
    None = 0,
    EasyErase1 = 1,
    EasyErase2 = 2,
    EasyErase3 = 3,
    EasyErase4 = 4,
    EasyErase5 = 5,
    EasyFitBlock = 6,
    EasyFitBlock2 = 7,
    EasyFitBlock3 = 8,
    EasyFitBlock4 = 9,
    EasyFitBlock5 = 10,
    EasyRandom = 11,
    MediumErase1 = 12,
    MediumErase2 = 13,
    MediumRandom = 14,
    MediumBlock = 15,
    MediumBlock2 = 16,
    HardErase1 = 17,
    HardErase2 = 18,
    HardErase3 = 19,
    HardRandom = 20,
    HardRandom2 = 21,
    HardNoCombo = 22,
    GameDead1 = 23,
    GameDead2 = 24,
    GameDead3 = 25,
    GameDead4 = 26,
    Revive = 27,
}

/// <summary>The category a strategy reports.</summary>
public enum StrategyTag
{
    None = 0,
    Easy = 1,
    Medium = 2,
    Hard = 3,
    Dead = 4,
    BestFit = 5,
}
