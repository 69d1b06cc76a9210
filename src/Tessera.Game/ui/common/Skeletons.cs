using Tessera.Engine.Animation;

/// <summary>
/// The small skeletal animations of the screens (celebration, chest, combo emoji, board frame), written here
/// in the animation stand-in's format over the built-in panel and dot pictures, tinted per slot.
/// </summary>
public static class Skeletons
{
    private const string Panel = "Sprites/Demo/panel";
    private const string Dot = "Sprites/Demo/particle";

    private static readonly Dictionary<string, SkeletonDataAsset> Cache = new(StringComparer.Ordinal);

    private static SkeletonDataAsset Get(string name, string json)
    {
        if (!Cache.TryGetValue(name, out var asset))
        {
            asset = SkeletonDataAsset.FromData(SkeletonData.Parse(json, name));
            Cache[name] = asset;
        }
        return asset;
    }

    /// <summary>"start": a burst of gold dots that grows and settles (0.6 s).</summary>
    public static SkeletonDataAsset Celebration => Get("celebration", $$"""
        {
          "width": 800, "height": 400,
          "slots": [
            { "name": "glow", "attachment": "dot", "scale": 4, "color": "#FFD24080" },
            { "name": "a", "attachment": "dot", "x": -260, "y": 60, "color": "#FF8A3DFF" },
            { "name": "b", "attachment": "dot", "x": 260, "y": 80, "color": "#4DA3FFFF" },
            { "name": "c", "attachment": "dot", "x": 0, "y": 150, "color": "#55D86BFF" }
          ],
          "skins": { "default": { "dot": "{{Dot}}" } },
          "animations": {
            "start": {
              "duration": 0.6,
              "slots": {
                "glow": { "scale": [ { "time": 0, "value": 0 }, { "time": 0.35, "value": 5 }, { "time": 0.6, "value": 4 } ] },
                "a": { "scale": [ { "time": 0, "value": 0 }, { "time": 0.4, "value": 1.4 }, { "time": 0.6, "value": 1 } ] },
                "b": { "scale": [ { "time": 0.1, "value": 0 }, { "time": 0.5, "value": 1.4 }, { "time": 0.6, "value": 1 } ] },
                "c": { "scale": [ { "time": 0.2, "value": 0 }, { "time": 0.6, "value": 1.2 } ] }
              }
            }
          }
        }
        """);

    /// <summary>
    /// A chest of the chest pictures (body and lid, 240 × 220 together, the size of the closed chest's picture):
    /// setup pose closed; "open" swings the lid up about its hinge at the body's back right corner, so it stays on
    /// the box (0.6 s); "opened" holds it open.
    /// </summary>
    public static SkeletonDataAsset Chest => Get("chest", $$"""
        {
          "width": 240, "height": 220,
          "slots": [
            { "name": "shine", "attachment": "dot", "y": 40, "scale": 0, "color": "#FFE9A0FF" },
            { "name": "box", "attachment": "body", "y": -45 },
            { "name": "lid", "attachment": "lid", "y": 48 }
          ],
          "skins": { "default": { "body": "Sprites/Items/chest_body", "lid": "Sprites/Items/chest_lid", "dot": "{{Dot}}" } },
          "animations": {
            "open": {
              "duration": 0.6,
              "slots": {
                "lid": {
                  "x": [ { "time": 0, "value": 0 }, { "time": 0.3, "value": 2 } ],
                  "y": [ { "time": 0, "value": 48 }, { "time": 0.3, "value": 82 } ],
                  "rotation": [ { "time": 0, "value": 0 }, { "time": 0.3, "value": -14 } ]
                },
                "shine": { "scale": [ { "time": 0.1, "value": 0 }, { "time": 0.6, "value": 3 } ] }
              }
            },
            "opened": {
              "duration": 0.1,
              "slots": {
                "lid": { "x": [ { "time": 0, "value": 2 } ], "y": [ { "time": 0, "value": 82 } ], "rotation": [ { "time": 0, "value": -14 } ] },
                "shine": { "scale": [ { "time": 0, "value": 3 } ] }
              }
            }
          }
        }
        """);

    /// <summary>A pulse of one dot (0.5 s) with an event "cx" half way: the combo emoji's change and tick.</summary>
    public static SkeletonDataAsset Pulse => Get("pulse", $$"""
        {
          "width": 120, "height": 120,
          "slots": [ { "name": "dot", "attachment": "dot", "color": "#FFFFFFFF" } ],
          "skins": { "default": { "dot": "{{Dot}}" } },
          "animations": {
            "animation": {
              "duration": 0.5,
              "events": [ { "name": "cx", "time": 0.25 } ],
              "slots": { "dot": { "scale": [ { "time": 0, "value": 0.6 }, { "time": 0.25, "value": 1.5 }, { "time": 0.5, "value": 1 } ] } }
            }
          }
        }
        """);

    /// <summary>A frame flash around the board (0.6 s), tinted by the graphic's colour.</summary>
    public static SkeletonDataAsset Flash => Get("flash", $$"""
        {
          "width": 1100, "height": 1100,
          "slots": [ { "name": "frame", "attachment": "panel", "scale": 8.4, "color": "#FFFFFF60" } ],
          "skins": { "default": { "panel": "{{Panel}}" } },
          "animations": {
            "animation": {
              "duration": 0.6,
              "slots": { "frame": { "alpha": [ { "time": 0, "value": 0 }, { "time": 0.15, "value": 1 }, { "time": 0.6, "value": 0.35 } ] } }
            }
          }
        }
        """);

    /// <summary>
    /// "play": one picture that grows from 0.6 to 1.15 while it flashes in and out (0.55 s), the glow of a slot
    /// taking new shapes.
    /// </summary>
    public static SkeletonDataAsset SlotGlow => Get("slotglow", $$"""
        {
          "width": 300, "height": 300,
          "slots": [ { "name": "glow", "attachment": "glow", "color": "#FFFFFFE6" } ],
          "skins": { "default": { "glow": "{{BoardTemplates.SlotGlowSprite}}" } },
          "animations": {
            "play": {
              "duration": 0.55,
              "slots": {
                "glow": {
                  "scale": [ { "time": 0, "value": 0.6 }, { "time": 0.3, "value": 1.15 } ],
                  "alpha": [ { "time": 0, "value": 0 }, { "time": 0.12, "value": 1 }, { "time": 0.3, "value": 1 }, { "time": 0.55, "value": 0 } ]
                }
              }
            }
          }
        }
        """);

    /// <summary>
    /// Reward box <paramref name="look"/> (1 to 3): setup pose closed; "open" shakes the box, lets the open
    /// look and a glow come up (0.7 s); "opened" holds it open.
    /// </summary>
    public static SkeletonDataAsset RewardBox(int look) => Get("rewardbox" + look, $$"""
        {
          "width": 520, "height": 520,
          "slots": [
            { "name": "shine", "attachment": "dot", "scale": 0, "color": "#FFE9A0FF" },
            { "name": "open", "attachment": "open", "scale": 2.2, "color": "#FFFFFF00" },
            { "name": "box", "attachment": "box", "scale": 2.2 }
          ],
          "skins": { "default": { "dot": "{{Dot}}", "box": "Sprites/Rewards/box{{look}}", "open": "Sprites/Rewards/box{{look}}_open" } },
          "animations": {
            "open": {
              "duration": 0.7,
              "slots": {
                "box": { "rotation": [ { "time": 0, "value": 0 }, { "time": 0.1, "value": -8 }, { "time": 0.2, "value": 8 }, { "time": 0.3, "value": 0 } ],
                         "alpha": [ { "time": 0.3, "value": 1 }, { "time": 0.45, "value": 0 } ] },
                "open": { "alpha": [ { "time": 0.3, "value": 0 }, { "time": 0.45, "value": 1 } ] },
                "shine": { "scale": [ { "time": 0.3, "value": 0 }, { "time": 0.7, "value": 6 } ] }
              }
            },
            "opened": {
              "duration": 0.1,
              "slots": {
                "box": { "alpha": [ { "time": 0, "value": 0 } ] },
                "open": { "alpha": [ { "time": 0, "value": 1 } ] },
                "shine": { "scale": [ { "time": 0, "value": 6 } ] }
              }
            }
          }
        }
        """);
}
