/*
 * Builds the content folder that the screen rule tests run the checker on, together with the
 * options for that run. Create starts from the shared passing content and writes four screen
 * templates and one script over it. Options names those same templates and supplies this assembly,
 * so the checker can resolve the fake components the search screen uses. The box sizes, the
 * template line numbers and the script line numbers are all quoted in the expected messages of
 * ScreenRuleTests, so a change here usually needs a matching change there.
 */
using Velmarsh.Engine.Scenes;
using Velmarsh.Engine.Text;
using Velmarsh.Tools.Check;

namespace Velmarsh.Tools.Tests.Check.Fakes
{
    // Stand-ins with the names of the game's exploration buttons: the check knows a button by its class name.
    public sealed class ExploreDesk : Component { }

    public sealed class ExploreButton : Component
    {
        public int LineIndex = -1;
    }
}

namespace Velmarsh.Tools.Tests.Check
{
    /// <summary>
    /// The passing content with managed screens of its own: a printer (message 400 × 100 and name
    /// 200 × 50 at size 40: two lines of ten wide characters, one line of five), choices (a label
    /// 400 × 50: one line of ten), a chapter card (number and title 400 × 50, not wrapping) and a
    /// search screen "SearchPanel" with a desk (line index 5) and a shoe button (line index 7),
    /// which Scripts/Search.txt shows. Measured monospaced, one em a wide character, so the line
    /// counts are exact.
    /// </summary>
    internal static class ScreenContent
    {
        /// <summary>
        /// Must equal the namespace of the fake components above, since the templates name their
        /// types in full.
        /// </summary>
        private const string Fakes = "Velmarsh.Tools.Tests.Check.Fakes.";

        /// <summary>
        /// One instance serves all the tests that use it. The template paths have no ".json" ending
        /// and must match the files Create writes.
        /// </summary>
        public static CheckOptions Options { get; } = new()
        {
            ScreenTemplates = new[] { "Templates/Screens/Printer", "Templates/Screens/Choices", "Templates/Screens/Search", "Templates/Screens/ChapterCard" },
            ComponentAssemblies = new[] { typeof(ScreenContent).Assembly },
            TextMeasurer = new MonospaceTextMeasurer(),
        };

        /// <summary>
        /// Each call returns a folder of its own that the caller edits and then disposes, so one
        /// test's planted change can't reach another.
        /// </summary>
        public static ContentFolder Create()
        {
            var content = PassingContent.Create();
            content.Write("Templates/Screens/Printer.json", """
                {
                  "name": "Printer", "rect": true,
                  "components": [
                    { "type": "Canvas" },
                    { "type": "RevealableTextPrinter", "fields": { "MessageText": { "ref": "Box/Message", "component": "Text" }, "AuthorNameText": { "ref": "Box/Name", "component": "Text" } } }
                  ],
                  "children": [
                    { "name": "Box", "rect": { "anchorMin": [0, 0], "anchorMax": [0, 0], "sizeDelta": [480, 200] },
                      "children": [
                        { "name": "Message", "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [-80, -100] },
                          "components": [ { "type": "Text", "fields": { "FontSize": 40 } } ] },
                        { "name": "Name", "rect": { "anchorMin": [0, 1], "anchorMax": [0, 1], "sizeDelta": [200, 50] },
                          "components": [ { "type": "Text", "fields": { "FontSize": 40 } } ] }
                      ] }
                  ]
                }
                """);
            content.Write("Templates/Screens/Choices.json", """
                {
                  "name": "Choices", "rect": true,
                  "components": [ { "type": "Canvas" }, { "type": "ChoiceHandler", "fields": { "ButtonPrototype": { "ref": "Prototypes/Choice", "component": "ChoiceButton" } } } ],
                  "children": [
                    { "name": "Prototypes", "rect": true, "active": false, "children": [
                      { "name": "Choice", "rect": { "sizeDelta": [480, 50] },
                        "components": [ { "type": "ChoiceButton", "fields": { "Label": { "ref": "Prototypes/Choice/Label", "component": "Text" } } } ],
                        "children": [ { "name": "Label", "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [-80, 0] },
                          "components": [ { "type": "Text", "fields": { "FontSize": 40, "Alignment": "MiddleCenter" } } ] } ] }
                    ] }
                  ]
                }
                """);
            // The doubled dollar sign makes only {{Fakes}} an insertion, so single braces stay
            // plain JSON. Scripts refer to the root's name, SearchPanel, and not to the file name.
            // Desk carries no line field: its index 5 comes from the table in
            // ExplorationLineCheck, looked up by class name.
            content.Write("Templates/Screens/Search.json", $$"""
                {
                  "name": "SearchPanel", "rect": true,
                  "components": [ { "type": "Canvas" }, { "type": "CustomUI" } ],
                  "children": [
                    { "name": "Desk", "rect": true, "components": [ { "type": "{{Fakes}}ExploreDesk" } ] },
                    { "name": "Shoes", "rect": true, "components": [ { "type": "{{Fakes}}ExploreButton", "fields": { "LineIndex": 7 } } ] },
                    { "name": "Door", "rect": true, "components": [ { "type": "{{Fakes}}ExploreButton" } ] }
                  ]
                }
                """);
            // Neither text wraps, so a long title is judged by its width: eleven wide characters
            // need 440 of the 400 available.
            content.Write("Templates/Screens/ChapterCard.json", """
                {
                  "name": "ChapterCard", "rect": true,
                  "components": [ { "type": "Canvas" }, { "type": "ChapterCard", "fields": { "m_Number": { "ref": "Band/Number" }, "m_Title": { "ref": "Band/Title" } } } ],
                  "children": [
                    { "name": "Band", "rect": { "sizeDelta": [480, 200] }, "children": [
                      { "name": "Number", "rect": { "anchorMin": [0, 1], "anchorMax": [1, 1], "sizeDelta": [-80, 50] },
                        "components": [ { "type": "Text", "fields": { "FontSize": 40, "Wrap": false } } ] },
                      { "name": "Title", "rect": { "anchorMin": [0, 1], "anchorMax": [1, 1], "sizeDelta": [-80, 50] },
                        "components": [ { "type": "Text", "fields": { "Font": "display", "FontSize": 40, "Wrap": false, "VerticalOverflow": "Overflow" } } ] }
                    ] }
                  ]
                }
                """);
            content.Write("Scripts/Search.txt", """
                ; 搜查书房
                @goto .进入


                # 书桌
                书桌上摊着一本日志。
                @stop
                # 鞋子
                一双湿透的布鞋。
                @stop
                # 进入
                @StatsSign 20
                @showUI SearchPanel
                @stop
                @hideUI CustomUI
                """);
            return content;
        }
    }
}
