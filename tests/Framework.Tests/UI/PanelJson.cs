namespace Framework.Tests.UI;

/// <summary>Panel templates as the game authors them: a root stretched over its layer with a centred box inside.</summary>
internal static class PanelJson
{
    /// <summary>
    /// A panel whose root carries <paramref name="panelType"/> (none for a template without a panel component)
    /// and a 400×300 image "Box" in the middle; <paramref name="boxComponents"/> adds components to the box.
    /// </summary>
    public static string Panel(string? panelType, string boxComponents = "")
    {
        var panel = panelType is null ? "" : $", {{ \"type\": \"{panelType}\" }}";
        var extra = boxComponents.Length == 0 ? "" : ", " + boxComponents;
        return $$"""
            {
              "name": "TestPanel", "layer": "UI",
              "components": [
                { "type": "UIRect", "AnchorMin": [0, 0], "AnchorMax": [1, 1], "SizeDelta": [0, 0] }{{panel}}
              ],
              "children": [
                { "name": "Box", "layer": "UI",
                  "components": [ { "type": "UIRect", "SizeDelta": [400, 300] }, { "type": "UIImage", "Color": "#3366CC" }{{extra}} ] }
              ]
            }
            """;
    }
}
