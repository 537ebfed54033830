/*
 * Checks the JSON content shipped with the game and the errors given for bad content. Good files
 * are read from the content folder, while bad ones are passed to Content.Parse as text, so no
 * broken file has to exist on disk.
 */
using Quorvane.Game.Core;
using Quorvane.Game.Scenes;
using Quorvane.Game.Shell;

namespace Quorvane.Game.Tests.Core;

public class ContentTests
{
    [Fact]
    public void Every_shipped_file_is_in_the_check_made_before_the_first_scene_and_passes_it()
    {
        // Both lists are sorted because folder order is not fixed. A file added without a check
        // entry fails here, and so does an entry whose file is gone.
        Assert.Equal(Directory.GetFiles(Content.Folder, "*.json").Select(Path.GetFileName).Order(), GameContent.Files.Select(f => f.File).Order());
        Assert.Null(GameContent.Check());
    }

    [Fact]
    public void The_shipped_tips_and_links_load()
    {
        var tips = Content.Load<LoadingTips>(LoadingTips.FileName).tips;
        Assert.InRange(tips.Length, 8, 12);
        Assert.Equal(tips.Length, tips.Distinct().Count());
        Content.Load<StoreLinks>(StoreLinks.FileName);
    }

    /// <summary>
    /// Each row is a file name, its text and a fragment the error must contain. An http link is
    /// refused where https passes, a misspelt property fails decoding, and list faults give the
    /// zero-based index, so the blank second tip is tips[1].
    /// </summary>
    public static TheoryData<string, string, string> BadFiles => new()
    {
        { "links.json", """{ "RateUs": "http://quorvane.example/rate", "MoreGames": "https://quorvane.example/games" }""", "content/links.json: RateUs" },
        { "links.json", """{ "RateUs": "https://quorvane.example/rate", "MoreGames": "file:///etc/passwd" }""", "content/links.json: MoreGames" },
        { "links.json", """{ "RateUs": "https://quorvane.example/rate", "MoreGame": "https://quorvane.example/games" }""", "content/links.json: does not decode" },
        { "tips.json", """{ "tips": [] }""", "content/tips.json: tips: the list is empty" },
        { "tips.json", """{ "tips": ["Water your plants.", " "] }""", "content/tips.json: tips[1]" },
        { "tips.json", """{ "tips": ["Water your plants.", 3] }""", "$.tips[1]" },
        { "tips.json", """{ "tips": [""", "content/tips.json: does not decode" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Bad_content_is_refused_naming_the_file_and_entry(string file, string json, string expected)
    {
        var e = Assert.Throws<ContentException>(() =>
        {
            // The file name picks the type to parse, since a type argument cannot come from row
            // data.
            if (file == LoadingTips.FileName) Content.Parse<LoadingTips>(file, json);
            else Content.Parse<StoreLinks>(file, json);
        });
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }
}
