using System.Text;
using GameEngine;

namespace TestSupport;

/// <summary>
/// A small skeleton for renderer tests: "body" (a brown unit square) on bone "body", "head" (a green half-unit square)
/// on bone "head" one unit above it, and bone "hand" one unit right of the body, turned 90°. Animations: "Move"
/// (1 s, the body from x 0 to 2), "Spin" (1 s, the hand from 0° to 90°) and "Attack" (0.5 s, event "hit" at 0.25 s).
/// </summary>
public static class SkeletonRig
{
    public static readonly Color32 BodyColor = new(160, 80, 40, 255);
    public static readonly Color32 HeadColor = new(40, 160, 80, 255);

    public const string Document = """
    {
      "bones": [
        { "name": "root" },
        { "name": "body", "parent": "root" },
        { "name": "head", "parent": "body", "y": 1 },
        { "name": "hand", "parent": "body", "x": 1, "rotation": 90, "scaleX": 2, "scaleY": 0.5 }
      ],
      "slots": [
        { "name": "body", "bone": "body", "attachment": "body" },
        { "name": "head", "bone": "head", "attachment": "head" }
      ],
      "skin": {
        "body": { "body": { "width": 1, "height": 1 } },
        "head": { "head": { "width": 0.5, "height": 0.5 } }
      },
      "events": { "hit": { "int": 3 } },
      "animations": {
        "Move": { "duration": 1, "bones": { "body": { "translate": [ { "time": 0, "x": 0, "y": 0 }, { "time": 1, "x": 2, "y": 0 } ] } } },
        "Spin": { "duration": 1, "bones": { "hand": { "rotate": [ { "time": 0, "value": 0 }, { "time": 1, "value": 90 } ] } } },
        "Attack": { "duration": 0.5, "events": [ { "time": 0.25, "name": "hit" } ] }
      }
    }
    """;

    /// <summary>An 8 × 4 atlas: "body" brown on the left half, "head" green on the right.</summary>
    public static SkeletonAtlasAsset Atlas()
    {
        var texture = new Texture2D(8, 4) { Name = "rig" };
        var pixels = texture.GetPixels32();
        for (var y = 0; y < 4; y++)
        {
            for (var x = 0; x < 8; x++)
                pixels[y * 8 + x] = x < 4 ? BodyColor : HeadColor;
        }
        texture.Apply();
        var atlas = new SkeletonAtlasAsset { Name = "rig_atlas", texture = texture };
        atlas.regions.Add(new AtlasRegionEntry { name = "body", x = 0, y = 0, width = 4, height = 4 });
        atlas.regions.Add(new AtlasRegionEntry { name = "head", x = 4, y = 0, width = 4, height = 4 });
        return atlas;
    }

    /// <summary>The rig as a skeleton asset over a fresh atlas.</summary>
    public static SkeletonAsset Asset() => new()
    {
        Name = "rig",
        skeletonJson = new TextAsset(Encoding.UTF8.GetBytes(Document), "rig.json"),
        atlasAssets = [Atlas()],
    };
}
