namespace GameEngine.Tests.media.skeleton;

/// <summary>Small skeleton documents the skeleton tests pose and play.</summary>
internal static class SkeletonDocuments
{
    /// <summary>
    /// root → hip (2, 3) → arm (4, 0, rotated 90°, scale 2 × 0.5). Slots body (hip, region) and hand (arm, mesh).
    /// Animations: Idle (1 s loop keys), Run (0.5 s), Attack (1 s, event "hit" at 0.25 and 0.75), Blink (colour and attachment).
    /// </summary>
    public const string Rig = """
        {
          "bones": [
            { "name": "root" },
            { "name": "hip", "parent": "root", "x": 2, "y": 3 },
            { "name": "arm", "parent": "hip", "x": 4, "rotation": 90, "scaleX": 2, "scaleY": 0.5, "length": 5 }
          ],
          "slots": [
            { "name": "body", "bone": "hip", "color": "FF8000FF", "attachment": "torso" },
            { "name": "hand", "bone": "arm", "attachment": "palm" }
          ],
          "skin": {
            "body": {
              "torso": { "region": "torso", "width": 2, "height": 4, "color": "FFFFFF80" },
              "torso_hit": { "region": "torso", "width": 2, "height": 4 }
            },
            "hand": {
              "palm": { "type": "mesh", "region": "palm", "vertices": [0, 0, 1, 0, 1, 1], "uvs": [0, 0, 1, 0, 1, 1], "triangles": [0, 1, 2] }
            }
          },
          "events": { "hit": { "int": 7, "float": 0.5, "string": "slash" } },
          "animations": {
            "Idle": { "bones": { "hip": { "rotate": [ { "time": 0, "value": 0 }, { "time": 1, "value": 90 } ] } } },
            "Run": { "bones": { "hip": { "translate": [ { "time": 0, "x": 0, "y": 0 }, { "time": 0.5, "x": 10, "y": -4 } ] } } },
            "Attack": {
              "duration": 1,
              "bones": { "hip": { "rotate": [ { "time": 0, "value": 0 }, { "time": 1, "value": -40 } ] } },
              "events": [ { "time": 0.75, "name": "hit", "int": 2 }, { "time": 0.25, "name": "hit" } ]
            },
            "Blink": {
              "slots": {
                "body": {
                  "color": [ { "time": 0, "color": "FFFFFFFF" }, { "time": 1, "color": "00000000" } ],
                  "attachment": [ { "time": 0.5, "name": "torso_hit" }, { "time": 0.8, "name": null } ]
                }
              }
            }
          },
          "defaultMix": 0.2,
          "mixes": [ { "from": "Idle", "to": "Run", "duration": 0.4 }, { "from": "Run", "to": "Idle", "duration": 0 } ]
        }
        """;

    /// <summary>One bone keyed by a single rotate timeline with the given keys (JSON array text).</summary>
    public static string RotateKeys(string keys) => $$"""
        { "bones": [ { "name": "root", "rotation": 10 } ],
          "animations": { "Turn": { "bones": { "root": { "rotate": {{keys}} } } } } }
        """;
}
