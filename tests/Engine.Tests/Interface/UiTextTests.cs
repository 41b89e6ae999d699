/*
 * Checks that UiText.Lines always reflects the current text and belongs to one label alone, even
 * when the label was cloned.
 */
using System.Numerics;
using Blockhouse.Engine.Interface;

namespace Blockhouse.Engine.Tests.Interface;

public sealed class UiTextTests
{
    /// <summary>
    /// The second text replaces the lines of the first, whether there are then more or fewer. An
    /// empty text still has one line, an empty one.
    /// </summary>
    [Theory]
    [InlineData("12", "13", new[] { "13" })]
    [InlineData("two\nlines", "one", new[] { "one" })]
    [InlineData("one", "now\ntwo", new[] { "now", "two" })]
    [InlineData("", "", new[] { "" })]
    public void Lines_follow_the_text(string first, string then, string[] lines)
    {
        var label = new Fixture(_ => { }).Scene.CreateObject("label").AddComponent<UiText>();
        label.Text = first;
        label.Text = then;
        Assert.Equal(lines, label.Lines);
    }

    [Fact]
    public void A_cloned_label_changes_its_own_lines_and_never_its_templates()
    {
        var scene = new Fixture(_ => { }).Scene;
        var template = scene.CreateObject("label");
        template.AddComponent<UiText>().Text = "5";
        var clone = scene.Instantiate(template, Vector3.Zero).GetComponent<UiText>()!;

        // Were the list of lines shared with the clone, this would turn the template's "5" into
        // "6" as well.
        clone.Text = "6";

        Assert.Equal(["5"], template.GetComponent<UiText>()!.Lines);
        Assert.Equal(["6"], clone.Lines);
    }
}
