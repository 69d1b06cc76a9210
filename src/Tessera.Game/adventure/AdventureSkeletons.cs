/*
 * Supplies skeleton assets built from JSON text held in the code. Each property passes its name
 * and JSON to Get, which parses on the first request and returns the stored asset from then on, so
 * callers share one instance per name. In the pop animations the last scale key equals the slot's
 * own scale (glow 3, tick 1.6, star 2), so the picture rests at its set-up size; "fly" starts and
 * ends at 1, so it can repeat without a jump.
 */
using Tessera.Engine.Animation;

/// <summary>The adventure screens' small skeletal animations, in the animation stand-in's format.</summary>
public static class AdventureSkeletons
{
    /// <summary>
    /// Parsed assets by name, compared case-sensitively. Entries stay for the life of the program.
    /// </summary>
    private static readonly Dictionary<string, SkeletonDataAsset> Cache = new(StringComparer.Ordinal);

    /// <summary>
    /// The name alone decides what is returned: a second call with the same name and other JSON
    /// gets the first asset, so a new skeleton needs a name of its own.
    /// </summary>
    private static SkeletonDataAsset Get(string name, string json)
    {
        // The entry is stored only after parsing succeeds; if parsing throws, nothing is cached
        // and the next read tries again.
        if (!Cache.TryGetValue(name, out var asset)) Cache[name] = asset = SkeletonDataAsset.FromData(SkeletonData.Parse(json, name));
        return asset;
    }

    /// <summary>"animation": a tick and rays that pop and settle (0.8 s).</summary>
    public static SkeletonDataAsset WellDone => Get("welldone", """
        {
          "width": 500, "height": 300,
          "slots": [
            { "name": "glow", "attachment": "dot", "scale": 3, "color": "#FFD24060" },
            { "name": "tick", "attachment": "tick", "scale": 1.6 }
          ],
          "skins": { "default": { "dot": "Sprites/Demo/particle", "tick": "Sprites/Adventure/tick" } },
          "animations": {
            "animation": {
              "duration": 0.8,
              "slots": {
                "glow": { "scale": [ { "time": 0, "value": 0 }, { "time": 0.4, "value": 4 }, { "time": 0.8, "value": 3 } ] },
                "tick": { "scale": [ { "time": 0, "value": 0 }, { "time": 0.3, "value": 2 }, { "time": 0.5, "value": 1.6 } ] }
              }
            }
          }
        }
        """);

    /// <summary>The level-won logo: "animation" (1 s) raises "sj" at 0.4 s, where the result counts start.</summary>
    public static SkeletonDataAsset SuccessLogo => Get("successlogo", """
        {
          "width": 600, "height": 300,
          "slots": [ { "name": "star", "attachment": "star", "scale": 2 } ],
          "skins": { "default": { "star": "Sprites/Collections/Stars/gold_x" } },
          "animations": {
            "animation": {
              "duration": 1.0,
              "events": [ { "name": "sj", "time": 0.4 } ],
              "slots": { "star": { "scale": [ { "time": 0, "value": 0 }, { "time": 0.4, "value": 2.6 }, { "time": 1.0, "value": 2 } ] } }
            }
          }
        }
        """);

    /// <summary>A butterfly whose wings flap ("fly"); one skin per colour of the butterfly set.</summary>
    public static SkeletonDataAsset Butterfly => Get("butterfly", """
        {
          "width": 120, "height": 120,
          "slots": [ { "name": "body", "attachment": "wing" } ],
          "skins": {
            "default": { "wing": "Sprites/Collections/Butterfly/blue_d" },
            "blue": { "wing": "Sprites/Collections/Butterfly/blue_d" },
            "pink": { "wing": "Sprites/Collections/Butterfly/pink_d" },
            "yellow": { "wing": "Sprites/Collections/Butterfly/yellow_d" }
          },
          "animations": {
            "fly": {
              "duration": 0.3,
              "slots": { "body": { "scaleX": [ { "time": 0, "value": 1 }, { "time": 0.15, "value": 0.4 }, { "time": 0.3, "value": 1 } ] } }
            }
          }
        }
        """);
}
