namespace WorkSpace
{
    /// <summary>
    /// The strategy ids the scheduler registers at start-up, in registry order, and the class behind each.
    /// Configuration checks use this list: the registry itself is filled only when the game starts dealing.
    /// </summary>
    public static class RegisteredStrategyIds
    {
        public static readonly IReadOnlyList<string> All = new[]
        {
            "EasyErase1", "EasyErase2", "EasyErase3", "EasyErase4", "EasyErase5", "EasyErase6", "EasyErase7",
            "EasyErase8", "EasyErase8_ProtectTwoBlock", "EasyErase9", "EasyErase10", "EasyErase11",
            "EasyFitBlock", "EasyFitBlock2", "EasyFitBlock3", "EasyFitBlock4", "EasyFitBlock5",
            "EasyFitBlock5_ProtectTowBlock", "EasyFitBlock6", "EasyRandom", "EasyFill",
            "MediumErase1", "MediumErase2", "MediumErase4", "MediumErase5", "MediumRandom", "MediumBlock", "MediumBlock2",
            "HardErase1", "HardErase2", "HardErase3", "HardRandom", "HardRandom2", "HardNoCombo",
            "GameDead1", "GameDead2", "GameDead3", "GameDead4", "Revive",
            "EasyFitBlockCombined3", "EasyFitBlockCombined4", "EasyFitBlockCombined4_ProtectTwoBlock",
            "Test3", "Test2",
        };

        /// <summary>The class name behind a registered id; two test strategies are registered under short ids.</summary>
        public static string ClassNameOf(string id) => id switch
        {
            "Test3" => "TestCombined3Strategy",
            "Test2" => "TestCombined2Strategy",
            _ => id,
        };

        private static readonly HashSet<string> s_Ids = new(All);

        public static bool Contains(string id) => s_Ids.Contains(id);
    }
}
