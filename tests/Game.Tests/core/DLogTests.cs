/*
 * Checks the coloured, class-tagged lines written by DLog and the lines PrefsWrapper writes
 * through it. DLog takes the tag and colour from the class that calls it, so the nested classes
 * act as callers with a usable colour, with none and with one of the wrong type. Results are read
 * from the log capture of a host that lives for one test.
 */
using SkyCrowd.Platform;

namespace SkyCrowd.Game.Tests;

public sealed class DLogTests : IDisposable
{
    private readonly GameHost _host = new(new FixedClock()) { RethrowScriptErrors = true };

    public void Dispose()
    {
        // The switch is static; left on, it would add lines to the logs of later tests.
        PrefsWrapper.IsShowPrefs = false;
        _host.Dispose();
    }

    /// <summary>
    /// Throws when nothing has been logged yet, so call it only after a write.
    /// </summary>
    private string LastLine => _host.LogCapture.Entries[^1].Text;

    private static class Tinted
    {
        /// <summary>
        /// DLog finds this field by its name, so renaming it would turn the tag white.
        /// </summary>
        public static Color debugColor = new(0, 0.5f, 1);
        public static void Write(string text) => DLog.D(text);
        public static void WriteTag() => DLog.D();
        public static void WriteRed(string text) => DLog.D(text, Color.Red);
        /// <summary>
        /// The call sits inside a lambda, and the tag must still name the enclosing class.
        /// </summary>
        public static void WriteInLambda(string text) => new Action(() => DLog.D(text))();
    }

    private static class Untinted
    {
        public static void Write(string text) => DLog.D(text);
    }

    /// <summary>
    /// An int under the expected name is passed over like a missing field, without an exception.
    /// </summary>
    private static class WrongType
    {
        public static int debugColor = 3;
        public static void Write(string text) => DLog.D(text);
    }

    /// <summary>
    /// Empty and null text both leave out the colon and give the bare tag.
    /// </summary>
    [Theory]
    [InlineData("", "#00FF00", "Cls", "<color=#00FF00>Cls</color>")]
    [InlineData(null, "#00FF00", "Cls", "<color=#00FF00>Cls</color>")]
    [InlineData("hi", "#00FF00", "Cls", "<color=#00FF00>Cls: hi</color>")]
    public void TagFormat(string? text, string color, string caller, string expected) =>
        Assert.Equal(expected, DLog.GetString(text, color, caller));

    /// <summary>
    /// Channels are multiplied by 255 and cut, not rounded: 0.999 gives 254.7 and so FE, 0.1 gives
    /// 25.5 and so 19, 0.01 gives 2.55 and so 02. Alpha does not appear in the text.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, "#FFFFFF")]
    [InlineData(0f, 0f, 0f, "#000000")]
    [InlineData(0f, 0.5f, 1f, "#007FFF")]
    [InlineData(0.999f, 0.1f, 0.01f, "#FE1902")]
    public void ColourTextTruncatesEachChannel(float r, float g, float b, string expected) =>
        Assert.Equal(expected, DLog.GetColor(new Color(r, g, b, 0.3f)));

    [Fact]
    public void LinesNameTheCallingClassAndItsColour()
    {
        Tinted.Write("ok");
        Assert.Equal("<color=#007FFF>Tinted: ok</color>", LastLine);
        Assert.Equal(LogLevel.Info, _host.LogCapture.Entries[^1].Level);

        Tinted.WriteTag();
        Assert.Equal("<color=#007FFF>Tinted</color>", LastLine);

        Tinted.WriteInLambda("inside");
        Assert.Equal("<color=#007FFF>Tinted: inside</color>", LastLine);

        // A colour passed in the call wins over the class's own field.
        Tinted.WriteRed("given");
        Assert.Equal("<color=#FF0000>Tinted: given</color>", LastLine);
    }

    [Fact]
    public void AClassWithoutAReadableColourGetsWhite()
    {
        // The fallback white is in lower case, unlike the upper-case digits GetColor produces, and
        // the comparison is case-sensitive.
        Untinted.Write("a");
        Assert.Equal("<color=#ffffff>Untinted: a</color>", LastLine);
        WrongType.Write("b");
        Assert.Equal("<color=#ffffff>WrongType: b</color>", LastLine);
    }

    [Fact]
    public void WrapperLogsEachAccessInRedOnlyWhenSwitchedOn()
    {
        PrefsWrapper.SetInt("quiet", 1);
        Assert.Empty(_host.LogCapture.Entries);

        // From here each wrapper call adds one line, so the calls below and the expected list must
        // keep the same order.
        PrefsWrapper.IsShowPrefs = true;
        PrefsWrapper.SetFloat("f", 1.5f);
        PrefsWrapper.SetInt("i", 7);
        PrefsWrapper.SetString("s", "v");
        PrefsWrapper.HasKey("s");
        PrefsWrapper.GetInt("i", 2);
        PrefsWrapper.GetInt("i");
        PrefsWrapper.GetString("s", "d");
        PrefsWrapper.GetString("s");
        PrefsWrapper.GetFloat("f", 0.25f);
        PrefsWrapper.GetFloat("f");
        PrefsWrapper.Save();
        PrefsWrapper.DeleteKey("s");
        PrefsWrapper.DeleteAll();

        var texts = new List<string>();
        foreach (var entry in _host.LogCapture.Entries) texts.Add(entry.Text);
        // Overloads with a default log it and those without do not. DeleteKey logs no key, and
        // DeleteAll has no parentheses.
        string[] expected =
        [
            "PP.SetFloat(f,1.5)", "PP.SetInt(i,7)", "PP.SetString(s,v)", "PP.HasKey(s)", "PP.GetInt(i,2)", "PP.GetInt(i)",
            "PP.GetString(s,d)", "PP.GetString(s)", "PP.GetFloat(f,0.25)", "PP.GetFloat(f)", "PP.Save()", "PP.DeleteKey()", "PP.DeleteAll",
        ];
        Assert.Equal(Array.ConvertAll(expected, t => "<color=#FF0000>PrefsWrapper: " + t + "</color>"), texts);
    }

    [Fact]
    public void WrapperForwardsAndDeleteAllDeletesNothing()
    {
        PrefsWrapper.SetString("s", "v");
        PrefsWrapper.SetInt("i", 7);
        PrefsWrapper.SetFloat("f", 1.5f);
        Assert.Equal(("v", 7, 1.5f), (PrefsWrapper.GetString("s"), PrefsWrapper.GetInt("i", 0), PrefsWrapper.GetFloat("f")));
        Assert.Equal(("d", 3), (PrefsWrapper.GetString("none", "d"), PrefsWrapper.GetInt("none", 3)));

        // DeleteAll is expected to leave all three entries in place; DeleteKey is what removes
        // one.
        PrefsWrapper.DeleteAll();
        Assert.True(PrefsWrapper.HasKey("s") && PrefsWrapper.HasKey("i") && PrefsWrapper.HasKey("f"));

        PrefsWrapper.DeleteKey("s");
        Assert.False(PrefsWrapper.HasKey("s"));
    }
}
