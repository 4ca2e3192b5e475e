/*
 * Builds a temporary directory of tables, scripts, media, a template and a scene, and gives tests
 * the means to change it. The constructor writes the starting files; a test then edits them with
 * Write, WriteBytes, Replace or Delete, and LineOf finds where an edit ended up. Paths are
 * relative to Root with forward slashes. The owner must dispose the object, which removes the
 * directory.
 */
using System.Text;
using SkiaSharp;

namespace Velmarsh.Tools.Tests.Check;

/// <summary>
/// A small content folder in a temp directory that passes the check: three scripts, the five tables
/// the game reads, one audio clip, two pictures, one template and the start scene. Tests plant one fault in it.
/// </summary>
internal sealed class ContentFolder : IDisposable
{
    public ContentFolder()
    {
        // A fresh GUID per instance keeps tests that run in parallel out of each other's files.
        Root = Path.Combine(Path.GetTempPath(), "velmarsh-check-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        Write("Jsons/TableConfig.json", """{"tables":["ChapterTable","KeywordTable","RoleTable","RoleRelationTable","AudioTable"]}""");
        Write("Jsons/ChapterTable.json", """
            {"ChapterArray":[
              {"Id":1,"State":1,"Type":1,"Sequence":0,"Adv":0,"Name":"序章"},
              {"Id":2,"State":0,"Type":2,"Sequence":1,"Adv":0,"Name":"第一章"}
            ]}
            """);
        Write("Jsons/KeywordTable.json", """
            {"KeywordArray":[
              {"Id":1,"Type":1,"State":0,"Content":"守灯人","Line":1},
              {"Id":2,"Type":2,"State":0,"Content":"溺亡","Line":1},
              {"Id":3,"Type":1,"State":0,"Content":"侦探","Line":1},
              {"Id":4,"Type":2,"State":0,"Content":"芦苇荡","Line":2}
            ]}
            """);
        // IdentityId holds keyword ids, so 1 and 3 must exist in KeywordTable; RightId 3 of the
        // first role is one of its own candidates.
        Write("Jsons/RoleTable.json", """
            {"RoleArray":[
              {"Id":20001,"Name":"刘墨然","Line":1,"IdentityId":[3,1],"RightId":3,"View":""},
              {"Id":20002,"Name":"周伯文","Line":1,"IdentityId":[1,3],"RightId":0,"View":""}
            ]}
            """);
        // RelationPeople names the two role ids above, and RightId 2 has to be among RelationId
        // [2,1].
        Write("Jsons/RoleRelationTable.json", """
            {"RoleRelationArray":[
              {"Id":40001,"Line":1,"Type":2,"RelationPeople":[20001,20002],"RelationId":[2,1],"RightId":2,"Describe":""}
            ]}
            """);
        // AudioPath carries no extension; it stands for the Audio/click.wav written just below.
        Write("Jsons/AudioTable.json", """
            {"AudioArray":[
              {"Id":1,"Name":"点击","Type":1,"Loop":0,"AudioPath":"Audio/click"}
            ]}
            """);
        WriteBytes("Audio/click.wav", Wav());
        WriteBytes("Audio/night.wav", Wav());
        Write("Scripts/Start.txt", """
            ; first launch
            # 开始
            @setChapterId 1
            @unlockCharacter 20001
            @getKeyword 2
            @goto StartDirect.继续
            """);
        Write("Scripts/StartDirect.txt", """
            # 继续
            @choice "再看一次" goto:.继续
            刘墨然: 雾太浓了。
            """);
        // Short names map to files: night to Audio/night.wav, bg_room to Art/bg_room.png, and
        // lady.smile to Art/char_lady.png, with the part after the dot left out.
        Write("Scripts/Demo.txt", """
            @bgm night volume:0.5
            @back bg_room fade:1
            @char lady.smile pos:0.5,0
            林夫人: 钥匙不见了。
            @back none
            """);
        WriteBytes("Art/bg_room.png", Png());
        WriteBytes("Art/char_lady.png", Png());
        Write("Templates/Panel.json", """
            {
              "name": "Panel",
              "rect": true,
              "components": [
                { "type": "Image", "fields": { "RaycastTarget": false } }
              ]
            }
            """);
        Write("Scenes/Demo.json", """
            {
              "roots": [
                { "name": "Main Camera", "components": [ { "type": "Camera" } ] }
              ]
            }
            """);
    }

    public string Root { get; }

    /// <summary>
    /// Creates missing folders and overwrites an existing file. Multi-line literals take the line
    /// endings of the source file, so they are turned into \n here; otherwise a search text
    /// containing \n would not match on a CRLF checkout. No byte order mark is written.
    /// </summary>
    public void Write(string relative, string text)
    {
        var path = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text.ReplaceLineEndings("\n"), new UTF8Encoding(false));
    }

    public void WriteBytes(string relative, byte[] bytes)
    {
        var path = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>
    /// File.Delete does not complain about a file that is absent, so a mistyped name goes unnoticed
    /// here, unlike in Replace.
    /// </summary>
    public void Delete(string relative) => File.Delete(Path.Combine(Root, relative));

    /// <summary>Replaces one piece of a file's text; fails when the piece is not there (a fixture that no longer plants its fault).</summary>
    public void Replace(string relative, string oldText, string newText)
    {
        var path = Path.Combine(Root, relative);
        var text = File.ReadAllText(path);
        Assert.Contains(oldText, text);
        // Replaces all occurrences, so the old text should be specific enough to occur once if
        // only one place is meant.
        File.WriteAllText(path, text.Replace(oldText, newText), new UTF8Encoding(false));
    }

    /// <summary>1-based line of the first line of a file containing <paramref name="marker"/>.</summary>
    public int LineOf(string relative, string marker)
    {
        var lines = File.ReadAllLines(Path.Combine(Root, relative));
        var index = Array.FindIndex(lines, l => l.Contains(marker, StringComparison.Ordinal));
        Assert.True(index >= 0, $"'{marker}' is not in {relative}");
        return index + 1;
    }

    public void Dispose()
    {
        // A file still held open must not turn a passing test into a failure, so the directory is
        // then left in the temp folder. A second Dispose is harmless too, since a missing
        // directory also raises an IOException.
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }

    private static byte[] Png()
    {
        using var bitmap = new SKBitmap(4, 4);
        bitmap.Erase(SKColors.DarkSlateGray);
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>A short 16-bit mono PCM WAV.</summary>
    private static byte[] Wav()
    {
        const int samples = 8, rate = 8000;
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        // The u8 literals go out as bare bytes, whereas a string would get a length prefix. The
        // RIFF size counts everything after its own field: 36 header bytes plus 8 samples of 2
        // bytes, so 52.
        w.Write("RIFF"u8); w.Write(36 + samples * 2); w.Write("WAVE"u8);
        // In order: chunk size 16, PCM, one channel, 8000 samples and 16000 bytes per second, 2
        // bytes per frame, 16 bits. The short casts matter, because an int would take four bytes
        // and shift the fields that follow.
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(samples * 2);
        // A ramp from 0 to 7000, well within 16 bits.
        for (var i = 0; i < samples; i++) w.Write((short)(i * 1000));
        w.Flush();
        return stream.ToArray();
    }
}
