/*
 * Checks how script text becomes steps, without running any. `ScriptLine.Tokenize` is tested alone
 * for splitting, quoting and skipped lines; `ScriptRunner.Parse` is tested with command sets
 * added, for the faults it reports and for the way a line passes from one set to the next.
 */
using Glimmerkin.Platform.Automation;

namespace Glimmerkin.Tests.Automation;

public class ScriptLanguageTests
{
    /// <summary>
    /// Words are joined with `|` for comparison, so an empty quoted word shows as a trailing bar.
    /// Quotes may open in the middle of a word: `a"b c"d` is the one word `ab cd`. A `#` starts a
    /// comment only as the first thing on a line.
    /// </summary>
    [Theory]
    [InlineData("wait 1.5", "wait|1.5")]
    [InlineData("   key   Escape  ", "key|Escape")]
    [InlineData("pref text color \"#ff0000 and red\"", "pref|text|color|#ff0000 and red")]
    [InlineData("pref text key \"\"", "pref|text|key|")]
    [InlineData("expect log \"say \\\"hi\\\" \\\\ bye\"", "expect|log|say \"hi\" \\ bye")]
    [InlineData("expect log a\"b c\"d", "expect|log|ab cd")]
    [InlineData("wait 1 # not a comment here", "wait|1|#|not|a|comment|here")]
    public void LinesSplitOnSpacesAndQuotesHoldThem(string line, string expected)
    {
        var parsed = ScriptLine.Tokenize(7, line)!;
        Assert.Equal(expected, string.Join("|", new[] { parsed.Verb }.Concat(parsed.Args)));
        Assert.Equal(7, parsed.Number);
    }

    [Theory]
    [InlineData("")]
    [InlineData("    ")]
    [InlineData("# a comment")]
    [InlineData("   # indented comment")]
    public void BlankAndCommentLinesAreSkipped(string line) => Assert.Null(ScriptLine.Tokenize(1, line));

    [Theory]
    [InlineData("wait 1\nexpect log \"open", 2, "quote")]
    [InlineData("jump 3", 1, "unknown step 'jump'")]
    [InlineData("wait 1\n\n# c\nwait -1", 4, "seconds")]
    [InlineData("wait soon", 1, "seconds")]
    [InlineData("wait NaN", 1, "seconds")]
    [InlineData("wait", 1, "wait SECONDS")]
    [InlineData("frames 1.5", 1, "frame count")]
    [InlineData("frames -2", 1, "frame count")]
    [InlineData("key Hyper", 1, "unknown key 'Hyper'")]
    [InlineData("key Shift+Hyper", 1, "unknown key 'Hyper'")]
    [InlineData("key Shift+", 1, "unknown key ''")]
    [InlineData("key 12", 1, "unknown key '12'")]
    [InlineData("back now", 1, "'back'")]
    [InlineData("focus sideways", 1, "lost")]
    [InlineData("pref int GDPRKEYBEN one", 1, "whole number")]
    [InlineData("pref int \"\" 1", 1, "key must not be empty")]
    [InlineData("pref blob k v", 1, "'int' or 'text'")]
    [InlineData("pref text color", 1, "pref text KEY TEXT")]
    [InlineData("expect scene", 1, "expect scene NAME")]
    [InlineData("expect pref k", 1, "expect pref KEY VALUE")]
    [InlineData("expect weather sunny", 1, "unknown step 'expect'")]
    [InlineData("quit now", 1, "'quit'")]
    public void FaultsNameTheirLine(string script, int line, string fragment)
    {
        var runner = new ScriptRunner();
        runner.AddCommands(new CoreCommands());
        // The fault comes out of `Parse`, so a bad line is found before a step has run.
        var e = Assert.Throws<ScriptFailure>(() => runner.Parse(script));
        Assert.StartsWith($"script line {line}", e.Message);
        Assert.Contains(fragment, e.Message);
    }

    [Fact]
    public void ExpectationsTheCoreDoesNotKnowFallToLaterSets()
    {
        var runner = new ScriptRunner();
        runner.AddCommands(new CoreCommands());
        // Added after the core set, so `expect text` gets here only because the core set declines
        // it; `expect scene` is still taken by the core.
        runner.AddCommands(new TextExpectations());
        var steps = runner.Parse("expect scene Start\nexpect text Title \"Hello there\"\nwait 0");
        Assert.Equal([1, 2, 3], steps.Select(s => s.Line.Number));
        Assert.IsType<TextExpectations.TextStep>(steps[1].Action);
    }

    private sealed class TextExpectations : IScriptCommands
    {
        /// <summary>
        /// The pattern needs exactly three arguments, the first being `text`; null means the line
        /// is not this set's. The quoted `Hello there` counts as one argument, so the test's line
        /// fits.
        /// </summary>
        public ScriptAction? Parse(string verb, IReadOnlyList<string> args) =>
            verb == "expect" && args is ["text", _, _] ? new TextStep() : null;

        public IEnumerable<string> Describe() => ["expect text PATH TEXT"];

        public sealed class TextStep : ScriptAction
        {
            public override bool Step(ScriptContext context) => true;
        }
    }
}
