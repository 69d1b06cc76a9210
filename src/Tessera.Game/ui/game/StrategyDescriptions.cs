/*
 * Holds display text for the test panel: each strategy id is paired with a Chinese sentence on the
 * blocks that strategy deals, such as which can be placed, which clear lines, and in what order.
 * Nothing here selects or runs a strategy, so changing a sentence changes what is read, not what
 * is dealt.
 */
using Fenlo.Scripts.Data;
using Fenlo.Scripts.Managers;
using Fenlo.Scripts.Strategy;
/// <summary>The test panel's description of every strategy id, in the panel's order (its drop-down lists the keys).</summary>
public static class StrategyDescriptions
{
    /// <summary>
    /// Builds a new dictionary on each call, so a caller that changes its copy does not affect
    /// another. Entries keep the order they are written in, which makes the order of these lines
    /// the order of the drop-down; a new strategy belongs where it should be listed. The indexer
    /// form does not throw on a repeated key: a second "Revive" line would silently replace the
    /// first text and keep the first position.
    /// </summary>
    public static OrderedDictionary<string, string> Create() => new()
    {
        ["EasyFitBlockCombined3"] = "组合EasyFitBlock3",
        ["EasyFitBlockCombined4"] = "组合EasyFitBlock4",
        ["Test3"] = "",
        ["Test2"] = "",
        ["HardErase1"] = "两个块组合起来消除一次，才能放下第三块",
        ["HardErase2"] = "3个组合才能消除",
        ["HardErase3"] = "依次消除前面2个以后才能放下第三个",
        ["HardNoCombo"] = "故意断掉用户的combo，3个可以放下的块（放下的要求是可以全部放下），但是不能形成消除",
        ["HardRandom"] = "随机3个可以放下，允许消除块（概率性断掉连消）",
        ["HardRandom2"] = "随机3个 count>2的块(先随机形状，再随机旋转）",
        ["MediumErase1"] = "两个块组合才能消除+1个可以放下的块",
        ["MediumErase2"] = "1个可以直接消除单行/列的块+1个可以和前一个组合消除多余1行/列的块+1个能放下的块",
        ["MediumErase4"] = "两个可以依次消除1行的块，加一个消除后才能放下的块（每个块都>=4)",
        ["MediumErase5"] = "随机2个可以放下但不能直接消除的块+1个可以消除的块",
        ["MediumBlock"] = "随机3个可以同时放下的复杂块",
        ["MediumBlock2"] = "1个可以消除的块；1个需要消除后才能放下的块；随机一个可以同时放下的复杂快",
        ["EasyErase1"] = "3个可以直接消除的块",
        ["EasyErase2"] = "2个可以直接消除的块+1个可以放下但不能直接消除的块",
        ["EasyErase3"] = "2个可以组合消除的简单块（不要求利用现有盘面）+1个可以放下但不能直接消除的块",
        ["EasyErase4"] = "1个可以直接消除的块+2个一样的复杂快（要求可以依次放下）",
        ["EasyErase5"] = "3个可以依次消除的BestFit块，找不到填充>=4的可以放下的块",
        ["EasyErase6"] = "1个直接可以消除的块+2个可以组合消除的块",
        ["EasyErase7"] = "3个可以依次消除的块（>=4)，如果只1个，后面两个做成组合消除的块，如果只找到2个，后面添加一个随机可以放下的块",
        ["EasyErase8"] = "按照BestFit排序，找到3个可以直接消除的块",
        ["EasyErase9"] = "1个BestFit块，一个可以消除的块，一个可以放下的块",
        ["EasyErase10"] = "从>=4的块中找到1个可以直接消除的块+2个可以依次放下的随机块（先随机形状，再随机角度）",
        ["EasyErase11"] = "随机两个可以组合消除的块（同EasyErase6)+1个消除前可以同时放下的块>=4（基于消除的盘面放置方案）",
        ["EasyFitBlock"] = "填充块，查找3x3或者2x3的区间，能够和当前块拼合",
        ["EasyFitBlock2"] = "3个可以放下的随机小块",
        ["EasyFitBlock3"] = "依次找到3个BestFit的块，中间要消除",
        ["EasyFitBlock4"] = "依次找到3个BestFit的块，放下后位置不能重复（放下不消除）",
        ["EasyFitBlock5"] = "依次找到2个BestFit的块，要求不能消除；一个随机的可消除块（盘面初始盘面）",
        ["EasyFitBlock6"] = "依次找到3个BestFit的块，考虑消除的情况，如果找到2个3x3，策略失败， 每轮找寻前n个， 取组合分数最高的",
        ["EasyRandom"] = "从count>=3的块中随机3个块，要求可以依次放下",
        ["EasyFill"] = "同EasyRandom , 盘面块数<8且没有可消除的块",
        ["GameDead1"] = "2个可以直接消除的块(或者1个可以直接消除，1个可以放下），加一个消除后也不能放下的块，越小越好（必死）",
        ["GameDead2"] = "2个可以放下（多选），但是无法消除，加一个可以放下，但是不能同时放下的块（必死）",
        ["GameDead3"] = "找到3个不能全部放下的块，要求每个块都有>1的可选位置",
        ["GameDead4"] = "1个不能放下的块+2个可以放下但是无法形成消除的块",
        ["Revive"] = "固定刷2个1x1，搭配一个可以和1x1组合形成最大消除的块",
    };
}
