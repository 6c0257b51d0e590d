/*
 * Checks what reads of a preference store give back, using in-memory stores so that no file is
 * involved. Each store test sets values and reads them at once, through the typed getters or
 * through Entries, which shows type and order. A read in the other type converts the answer and
 * leaves the stored entry as it was. The last test shares one store between two threads.
 */
namespace Norva.Engine.Tests.Prefs;

/// <summary>What reads give back: own type, the other type, absent keys, key building.</summary>
public class PreferenceValueTests
{
    /// <summary>
    /// Where the text does parse, the default differs from the number, so a fallback cannot pass
    /// for a parse. 2147483648 is one past int.MaxValue and gives the default -1 instead of
    /// wrapping. The last row is a digit outside ASCII, which is refused.
    /// </summary>
    public static TheoryData<string, int, int> TextReadAsInt => new()
    {
        // stored text, default, expected
        { "3", -1, 3 },
        { "-42", 0, -42 },
        { "+7", 0, 7 },
        { "007", 0, 7 },
        { "2147483647", 0, int.MaxValue },
        { "-2147483648", 0, int.MinValue },
        { "2147483648", -1, -1 },
        { "99999999999", 5, 5 },
        { "abc", 9, 9 },
        { "unlocked", 0, 0 },
        { "", 4, 4 },
        { " 3", 4, 4 },
        { "3 ", 4, 4 },
        { "3x", 4, 4 },
        { "3.0", 4, 4 },
        { "3,0", 4, 4 },
        { "1e3", 4, 4 },
        { "0x10", 4, 4 },
        { "--3", 4, 4 },
        { "\u0663", 4, 4 },
    };

    [Theory]
    [MemberData(nameof(TextReadAsInt))]
    public void Text_reads_as_an_integer_only_when_it_is_one(string stored, int defaultValue, int expected)
    {
        using var store = PreferenceStore.InMemory(new Log(null, false));
        store.SetString("Level", stored);
        Assert.Equal(expected, store.GetInt("Level", defaultValue));
        // Reading as an integer must not rewrite the entry: "007" reads as 7 and is still "007" as
        // text.
        Assert.Equal(stored, store.GetString("Level", "unused"));
    }

    [Theory]
    [InlineData(3, "3")]
    [InlineData(0, "0")]
    [InlineData(-50, "-50")]
    [InlineData(int.MinValue, "-2147483648")]
    public void Integer_reads_as_its_decimal_text(int stored, string expected)
    {
        using var store = PreferenceStore.InMemory(new Log(null, false));
        store.SetInt("Audio", stored);
        Assert.Equal(expected, store.GetString("Audio", "default"));
        // The default 99 is none of the stored numbers, so it would show if the text read had
        // disturbed the entry.
        Assert.Equal(stored, store.GetInt("Audio", 99));
    }

    [Fact]
    public void Absent_keys_give_the_readers_default_and_keys_are_case_sensitive()
    {
        using var store = PreferenceStore.InMemory(new Log(null, false));
        Assert.Equal(0, store.GetInt("Score"));
        Assert.Equal("", store.GetString("Mode"));
        Assert.Equal("User", store.GetString("Player_name", "User"));
        Assert.False(store.HasKey("Score"));

        store.SetString("Level", "4");
        store.SetString("level", "9");
        Assert.Equal(4, store.GetInt("Level"));
        Assert.Equal(9, store.GetInt("level"));
        // Two other spellings exist, yet "LEVEL" is absent and gives the empty default.
        Assert.Equal("", store.GetString("LEVEL"));
    }

    [Fact]
    public void A_write_replaces_the_value_and_its_type_and_is_seen_at_once()
    {
        using var store = PreferenceStore.InMemory(new Log(null, false));
        store.SetString("Audio", "On");
        store.SetInt("Audio", 0);
        // The default is 7, so a 0 here must be the stored value and not a missing key.
        Assert.Equal(0, store.GetInt("Audio", 7));
        Assert.Equal("0", store.GetString("Audio"));
        // The text part of the entry is empty, so nothing of the earlier "On" remains.
        Assert.Equal([new PreferenceEntry("Audio", PreferenceType.Int, 0, "")], store.Entries());

        // The result tells whether the key was there: true the first time, false once it has gone.
        Assert.True(store.DeleteKey("Audio"));
        Assert.False(store.DeleteKey("Audio"));
        Assert.False(store.HasKey("Audio"));
        Assert.Equal("gone", store.GetString("Audio", "gone"));
    }

    [Fact]
    public void Entries_are_sorted_ordinally_with_their_types()
    {
        using var store = PreferenceStore.InMemory(new Log(null, false));
        store.SetString("b", "x");
        store.SetInt("B", 2);
        store.SetInt("a", 1);
        store.SetString("Level10", "unlocked");
        store.SetString("Level2", "unlocked");

        var entries = store.Entries();
        // Ordinal order goes by character code: capitals come before small letters, and "Level10"
        // before "Level2" because '1' is less than '2'.
        Assert.Equal(["B", "Level10", "Level2", "a", "b"], entries.Select(e => e.Key));
        Assert.Equal(["B int 2", "Level10 text unlocked", "Level2 text unlocked", "a int 1", "b text x"],
            entries.Select(e => $"{e.Key} {e.TypeName} {e.ValueText}"));
    }

    [Theory]
    [InlineData("StuntLevel", 10, "StuntLevel10")]
    [InlineData("car", 0, "car0")]
    [InlineData("Level", 2, "Level2")]
    [InlineData("carBodyClr", 123, "carBodyClr123")]
    public void Numbered_keys_append_plain_decimal(string prefix, int number, string expected)
    {
        Assert.Equal(expected, PreferenceStore.NumberedKey(prefix, number));
    }

    [Fact]
    public async Task Reads_and_writes_from_another_thread_are_safe()
    {
        using var store = PreferenceStore.InMemory(new Log(null, false));
        var other = Task.Run(() =>
        {
            for (int i = 0; i < 20000; i++)
            {
                // The remainder keeps this thread to 100 keys, sdk0 to sdk99, rewritten 200 times
                // each.
                store.SetInt(PreferenceStore.NumberedKey("sdk", i % 100), i);
                _ = store.GetString("Score");
            }
        });
        for (int i = 0; i < 20000; i++)
        {
            store.SetInt("Score", i);
            // Lists the entries while the other thread may be adding keys, which an unguarded
            // collection could answer with an exception.
            _ = store.Entries();
        }
        // Awaiting passes on an exception from the other thread, and must come before the count:
        // 100 sdk keys and Score make 101.
        await other;
        Assert.Equal(19999, store.GetInt("Score"));
        Assert.Equal(101, store.Entries().Count);
    }
}
