/*
 * Tests the helper functions of FFunc and the money rules of MoneyManager. Cultures runs a body
 * under the invariant, German and Turkish cultures in turn, because number formats and letter case
 * differ between them and the results must not. The time and vector tests multiply their rows by
 * those cultures through member data, while the nickname and account id tests loop over them
 * inside the test. The money tests need no culture and check limits and events instead.
 */
using System.Globalization;
using Engine;

namespace Game.Tests.Core;

/// <summary>Runs a test body under each culture the game must not depend on.</summary>
public static class Cultures
{
    public static readonly string[] Names = { "", "de-DE", "tr-TR" };

    public static void Under(string culture, Action body)
    {
        var before = CultureInfo.CurrentCulture;
        var beforeUi = CultureInfo.CurrentUICulture;
        // The culture is put back even when an assertion in the body throws, so a failure cannot
        // colour what runs next.
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.CurrentUICulture =
                culture == "" ? CultureInfo.InvariantCulture : CultureInfo.GetCultureInfo(culture);
            body();
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
            CultureInfo.CurrentUICulture = beforeUi;
        }
    }
}

public class FFuncTests : GameTest
{
    /// <summary>
    /// Hours show from 3600 s on, or whenever force is true, and are not padded: 3725 s is 1 h, 2
    /// min and 5 s, hence "1:02:05". Eleven rows under three cultures make 33 cases.
    /// </summary>
    public static TheoryData<string, float, bool, string> TimeCases()
    {
        var data = new TheoryData<string, float, bool, string>();
        var rows = new (float s, bool force, string text)[]
        {
            (0f, false, "00:00"),
            (65f, false, "01:05"),
            (65f, true, "0:01:05"),
            (3725f, false, "1:02:05"),
            (119.6f, false, "01:59"),   // the fraction is dropped, never "01:60"
            (59.999f, false, "00:59"),
            (3599.9f, false, "59:59"),
            (3600f, false, "1:00:00"),
            (0.4f, true, "0:00:00"),
            (36000f, false, "10:00:00"),
            (360000f, false, "100:00:00"),
        };
        foreach (var c in Cultures.Names)
            foreach (var r in rows) data.Add(c, r.s, r.force, r.text);
        return data;
    }

    [Theory]
    [MemberData(nameof(TimeCases))]
    public void Time_formatter_shows_whole_seconds(string culture, float seconds, bool force, string expected)
    {
        Cultures.Under(culture, () => Assert.Equal(expected, FFunc.__TimeFormatter(seconds, force)));
    }

    /// <summary>
    /// A valid text has exactly three whole numbers between -32768 and 32767, each divided by 100,
    /// so "150" becomes 1.5. The last column is a fragment of the expected error log: one for a
    /// wrong number of parts, another for a part that cannot be read. Null means that no such error
    /// may appear.
    /// </summary>
    public static TheoryData<string, string, float, float, float, string?> VectorCases()
    {
        var data = new TheoryData<string, string, float, float, float, string?>();
        var rows = new (string text, float x, float y, float z, string? log)[]
        {
            ("150|-20|7", 1.5f, -0.2f, 0.07f, null),
            ("32767|-32768|0", 327.67f, -327.68f, 0f, null),
            ("1|2", 0, 0, 0, "неверный формат данных"),
            ("1|2|3|4", 0, 0, 0, "неверный формат данных"),
            ("", 0, 0, 0, "неверный формат данных"),
            ("a|b|c", 0, 0, 0, "в Vector3"),
            ("1.5|2|3", 0, 0, 0, "в Vector3"),
            ("1,5|2|3", 0, 0, 0, "в Vector3"),
            ("32768|0|0", 0, 0, 0, "в Vector3"),
        };
        foreach (var c in Cultures.Names)
            foreach (var r in rows) data.Add(c, r.text, r.x, r.y, r.z, r.log);
        return data;
    }

    [Theory]
    [MemberData(nameof(VectorCases))]
    public void Vector_text_reads_centimetres_and_bad_input_gives_zero_with_a_log(
        string culture, string text, float x, float y, float z, string? log)
    {
        Cultures.Under(culture, () =>
        {
            // Each case starts with an empty log, so a message from an earlier one cannot satisfy
            // the check.
            Debug.ClearRecent();
            var v = FFunc.StringToVector3(text);
            Assert.Equal(x, v.X, 4);
            Assert.Equal(y, v.Y, 4);
            Assert.Equal(z, v.Z, 4);
            // The two fragments together cover both error messages listed in the rows.
            if (log == null) Assert.False(Debug.Contains("Vector3", LogLevel.Error) || Debug.Contains("формат", LogLevel.Error));
            else Assert.True(Debug.Contains(log, LogLevel.Error), $"expected an error log containing '{log}'");
        });
    }

    /// <summary>
    /// A leading tag of ten characters is removed together with the spaces after it, while one of
    /// twelve stays. Markup is stripped wherever it stands, and null gives an empty string.
    /// </summary>
    [Theory]
    [InlineData("[ABC] Bob", "Bob")]
    [InlineData("Bob<b>x</b>", "Bobx")]
    [InlineData("(abcdefghijkl) Bob", "(abcdefghijkl) Bob")]
    [InlineData("{abcdefghij}   Bob", "Bob")]
    [InlineData("[A) Bob", "Bob")]              // the brackets need not match
    [InlineData("[A] [B] Bob", "[B] Bob")]      // only one tag, only at the start
    [InlineData("Bob [A]", "Bob [A]")]
    [InlineData("<color=red>[X]</color> Al", "[X] Al")] // the leading "<...>" is taken as the clan tag, then markup goes
    [InlineData("", "")]
    [InlineData(null, "")]
    [InlineData("\"Quote\\", "\"Quote\\")]
    public void Nicknames_lose_one_leading_clan_tag_and_all_markup(string? input, string expected)
    {
        foreach (var c in Cultures.Names)
            Cultures.Under(c, () => Assert.Equal(expected, FFunc.CleanNickname(input)));
    }

    /// <summary>
    /// A device identifier of nine characters or fewer is replaced by a GUID; one of ten is used,
    /// in lower case. The Turkish culture matters here because its lower-case form of "I" is not
    /// "i".
    /// </summary>
    [Theory]
    [InlineData("", true)]
    [InlineData("123456789", true)]
    [InlineData("ABCDEFGHIJ", false)]
    public void Account_id_is_and_plus_device_or_guid_plus_utc_time_lower_cased(string device, bool usesGuid)
    {
        foreach (var c in Cultures.Names)
            Cultures.Under(c, () =>
            {
                FFunc.DeviceUniqueIdentifier = () => device;
                // A fixed clock makes the ending predictable: year to milliseconds in 17 digits,
                // with 89 ms written as 089.
                Time.UtcOverride = () => new DateTime(2026, 3, 4, 5, 6, 7, 89, DateTimeKind.Utc);
                try
                {
                    var id = FFunc.GenerateDeviceId();
                    Assert.StartsWith("and_", id);
                    Assert.EndsWith("20260304050607089", id);
                    Assert.Equal(id.ToLowerInvariant(), id);
                    // Cuts off the 4 characters of "and_" and the 17 of the time, leaving the
                    // device or GUID part.
                    string middle = id.Substring(4, id.Length - 4 - 17);
                    if (usesGuid) Assert.Matches("^[0-9a-f]{32}$", middle);
                    else Assert.Equal("abcdefghij", middle);
                }
                finally { Time.UtcOverride = null; }
            });
    }

    [Fact]
    public void Random_strings_have_the_asked_length_and_alphabet()
    {
        Assert.Equal("", FFunc.GenerateRandomString(0));
        var s = FFunc.GenerateRandomString(500);
        Assert.Equal(500, s.Length);
        Assert.Matches("^[A-Za-z0-9]+$", s);
        // With 500 draws from 62 characters nearly all should turn up, so 40 leaves ample room for
        // chance.
        Assert.True(s.Distinct().Count() > 40);
    }

    [Fact]
    public void Random_sign_gives_both_signs_and_nothing_else()
    {
        // With 200 draws, missing one of two equally likely signs is practically impossible.
        var seen = Enumerable.Range(0, 200).Select(_ => FFunc.__RandomPlusMinus()).Distinct().OrderBy(v => v).ToArray();
        Assert.Equal(new[] { -1, 1 }, seen);
    }

    [Fact]
    public void Platform_name_and_sprite_lookup()
    {
        Assert.Equal(Application.Platform, FFunc.GetPlatformName());
        Assert.Contains(FFunc.GetPlatformName(), new[] { "Linux", "Windows", "OSX" });
        // A missing sprite and an empty path both give null instead of throwing.
        Assert.Null(FFunc.__LoadSprite("Textures/UI/none"));
        Assert.Null(FFunc.__LoadSprite(""));
    }

    [Fact]
    public void The_settings_file_can_name_another_platform()
    {
        File.WriteAllText(Path.Combine(DataDir, GameSettings.FileName), "{\"platformName\":\"Android\"}");
        // The file is written first, since the new name counts only once the settings are read
        // again.
        GameSettings.Reload();
        Assert.Equal("Android", FFunc.GetPlatformName());
    }
}

public class MoneyTests : GameTest
{
    /// <summary>
    /// The sum is held between 0 and int.MaxValue: 30 - 50 gives 0, not -20, and a gain of 10 just
    /// below the maximum stops at the maximum.
    /// </summary>
    [Theory]
    [InlineData(30, -50, 0)]
    [InlineData(0, 0, 0)]
    [InlineData(30, -30, 0)]
    [InlineData(30, -29, 1)]
    [InlineData(30, 20, 50)]
    [InlineData(int.MaxValue - 1, 10, int.MaxValue)] // a gain never wraps into a negative sum
    public void Adding_money_never_leaves_less_than_zero(int start, int add, int expected)
    {
        MoneyManager._SetMoney(start);
        MoneyManager._AddMoney(add);
        Assert.Equal(expected, MoneyManager._GetMoney());
        // The same amount must also be visible in the shared static field.
        Assert.Equal(expected, Kivamet._Money);
    }

    [Fact]
    public void Set_money_stores_what_it_is_given_and_raises_nothing()
    {
        // A live bus is needed, otherwise the counter would stay at 0 whatever the money code did.
        LoadScene("Menu", _ => new GameObject("Bootstrap", typeof(LoadPromo)));
        Host.Step();
        int raised = 0;
        EventManager.StartListening("changeMoney", _ => raised++);
        // Unlike adding, setting applies no lower limit, so a negative amount is stored as it is.
        MoneyManager._SetMoney(-5);
        Assert.Equal(-5, MoneyManager._GetMoney());
        MoneyManager._AddMoney(3);
        Assert.Equal(0, raised);
    }
}
