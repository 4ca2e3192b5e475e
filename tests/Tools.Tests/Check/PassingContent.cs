/*
 * Fills a ContentFolder with a small, consistent set of game content in which each reference
 * resolves, so that a test can break one link and expect only that fault. The files depend on one
 * another: scripts and roles name table ids, tables and scripts name media, addresses name
 * templates, and the glow template names a skeleton. The layout counts as well, since tests search
 * for exact text and expect certain line numbers.
 */
using Velmarsh.TestSupport;

namespace Velmarsh.Tools.Tests.Check;

/// <summary>
/// A small content folder that passes the check: three scripts, the five tables the game reads,
/// one audio clip, two pictures, three templates (one the auto-play glow at pool address "00000",
/// one the tip panel), a skeleton file and the start scene. Tests plant one fault in it.
/// </summary>
internal static class PassingContent
{
    /// <summary>
    /// Made once and shared by the folders; the checker has to decode it, so it must be a real
    /// picture and not just any bytes.
    /// </summary>
    private static readonly byte[] Png = TestMedia.Png(4, 4, (_, _) => (47, 79, 79, 255));

    /// <summary>A short 16-bit mono PCM WAV.</summary>
    private static readonly byte[] Wav = TestMedia.Wav(1, 1, 8000, 16, Enumerable.Range(0, 8).SelectMany(i => BitConverter.GetBytes((short)(i * 1000))).ToArray());

    /// <summary>
    /// Each call makes a separate folder on disk, which the caller owns and must dispose.
    /// </summary>
    public static ContentFolder Create()
    {
        var content = new ContentFolder();
        // Must list the tables the game reads: a missing name and an unknown one are both reported
        // as problems.
        content.Write("Jsons/TableConfig.json", """{"tables":["ChapterTable","KeywordTable","RoleTable","RoleRelationTable","AudioTable"]}""");
        content.Write("Jsons/ChapterTable.json", """
            {"ChapterArray":[
              {"Id":1,"State":1,"Type":1,"Sequence":0,"Adv":0,"Name":"序章"},
              {"Id":2,"State":0,"Type":2,"Sequence":1,"Adv":0,"Name":"第一章"}
            ]}
            """);
        content.Write("Jsons/KeywordTable.json", """
            {"KeywordArray":[
              {"Id":1,"Type":1,"State":0,"Content":"守灯人","Line":1},
              {"Id":2,"Type":2,"State":0,"Content":"溺亡","Line":1},
              {"Id":3,"Type":1,"State":0,"Content":"侦探","Line":1},
              {"Id":4,"Type":2,"State":0,"Content":"芦苇荡","Line":2}
            ]}
            """);
        content.Write("Jsons/RoleTable.json", """
            {"RoleArray":[
              {"Id":20001,"Name":"刘墨然","Line":1,"IdentityId":[3,1],"RightId":3,"View":""},
              {"Id":20002,"Name":"周伯文","Line":1,"IdentityId":[1,3],"RightId":0,"View":""}
            ]}
            """);
        content.Write("Jsons/RoleRelationTable.json", """
            {"RoleRelationArray":[
              {"Id":40001,"Line":1,"Type":2,"RelationPeople":[20001,20002],"RelationId":[2,1],"RightId":2,"Describe":""}
            ]}
            """);
        content.Write("Jsons/AudioTable.json", """
            {"AudioArray":[
              {"Id":1,"Name":"点击","Type":1,"Loop":0,"AudioPath":"Audio/click"}
            ]}
            """);
        content.Write("Audio/click.wav", Wav);
        content.Write("Audio/night.wav", Wav);
        content.Write("Scripts/Start.txt", """
            ; first launch
            # 开始
            @setChapterId 1
            @unlockCharacter 20001
            @getKeyword 2
            @goto StartDirect.继续
            """);
        // The choice jumps to a label in its own script, written with a leading dot and no script
        // name. This script is also required by name, so it cannot simply be left out.
        content.Write("Scripts/StartDirect.txt", """
            # 继续
            @choice "再看一次" goto:.继续
            刘墨然: 雾太浓了。
            """);
        content.Write("Scripts/Demo.txt", """
            @bgm night volume:0.5
            @back bg_room fade:1
            @char lady.smile pos:0.5,0
            林夫人: 钥匙不见了。
            @back none
            """);
        content.Write("Art/bg_room.png", Png);
        content.Write("Art/char_lady.png", Png);
        // RaycastTarget must be a real settable member of Image, and Image a known component type.
        content.Write("Templates/Panel.json", """
            {
              "name": "Panel",
              "rect": true,
              "components": [
                { "type": "Image", "fields": { "RaycastTarget": false } }
              ]
            }
            """);
        // Both addresses are loaded by the game itself, the glow as 00000 and the tip panel by its
        // name, so each needs an entry that leads to an existing template.
        content.Write("addresses.json", """{ "00000": "Templates/Glow", "TipPanel": "Templates/TipPanel" }""");
        content.Write("Templates/TipPanel.json", """{ "name": "TipPanel", "rect": true }""");
        // The child shows Skeletons/Glow and starts with Fade_In, which must be one of the
        // animations in that skeleton.
        content.Write("Templates/Glow.json", """
            {
              "rect": true,
              "components": [ { "type": "EffectUISkeletonEntity" } ],
              "children": [ { "name": "View", "rect": true, "components": [ { "type": "SkeletonGraphic", "fields": { "Data": { "skeleton": "Skeletons/Glow" }, "StartAnimation": "Fade_In" } } ] } ]
            }
            """);
        // The skeleton's attachment names the sprite glow, which is looked up beside the skeleton
        // file.
        content.Write("Skeletons/glow.png", Png);
        // Bone and attachment have lines of their own, 5 and 6, so faults in them can be told
        // apart by line. The glow needs Fade_Out because it plays that animation by name, and
        // since the template plays by state, each animation name must also be a
        // GlobalEnum.AniState name.
        content.Write("Skeletons/Glow.skeleton.json", """
            {
              "bones": [ { "name": "root" }, { "name": "ring", "parent": "root" } ],
              "slots": [
                { "name": "glow",
                  "bone": "ring",
                  "attachment": "glow", "blend": "additive", "attachments": { "glow": { "sprite": "glow" } } }
              ],
              "animations": {
                "Fade_In": { "slots": { "glow": { "alpha": [ { "time": 0, "alpha": 0 }, { "time": 0.5, "alpha": 1 } ] } } },
                "Fade_Out": { "slots": { "glow": { "alpha": [ { "time": 0, "alpha": 1 }, { "time": 0.5, "alpha": 0 } ] } } },
                "Click": { "bones": { "ring": { "scale": [ { "time": 0, "x": 1, "y": 1 }, { "time": 0.2, "x": 1.2, "y": 1.2 } ] } } }
              }
            }
            """);
        // Tests add a second root by replacing the end of the camera's line, so that closing text,
        // line break included, should occur only once.
        content.Write("Scenes/Demo.json", """
            {
              "roots": [
                { "name": "Main Camera", "components": [ { "type": "Camera" } ] }
              ]
            }
            """);
        return content;
    }
}
