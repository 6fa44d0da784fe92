/*
 * Checks which folder UserFolders.Resolve picks from the environment and the account's home. Both
 * sources are passed in as functions, so the tests run without touching the real environment. The
 * order is the game's own variable, then the XDG variable, then HOME, then the account home; if
 * none is usable it throws.
 */
using Doorbound.Engine.Storage;

namespace Doorbound.Tests.Engine;

/// <summary>Where the game's files go when HOME is missing, relative or names nothing: never the working folder.</summary>
public sealed class HomeFolderTests : IDisposable
{
    /// <summary>
    /// A folder that really exists, since a home is accepted only if it is absolute and present.
    /// </summary>
    private readonly string _account = Directory.CreateTempSubdirectory("doorbound-account-").FullName;

    public void Dispose() => Directory.Delete(_account, recursive: true);

    /// <summary>
    /// Answers for HOME alone; every other variable reads as null, that is, unset.
    /// </summary>
    private static Func<string, string?> Env(string? home) => name => name == "HOME" ? home : null;

    [Theory]
    [InlineData("/no/such/folder/anywhere")]
    [InlineData("relative/home")]
    [InlineData("")]
    [InlineData(null)]
    public void A_home_that_is_no_existing_absolute_folder_falls_back_to_the_account_home(string? home)
    {
        string config = UserFolders.Resolve("XDG_CONFIG_HOME", ".config", Env(home), () => _account);
        Assert.Equal(Path.Combine(_account, ".config", "doorbound"), config);
    }

    [Fact]
    public void A_sound_home_is_used_as_it_is()
    {
        // The account lookup returns a different path here, so a wrong use of the fallback would
        // show in the result.
        string state = UserFolders.Resolve("XDG_STATE_HOME", Path.Combine(".local", "state"), Env(_account), () => "/elsewhere");
        Assert.Equal(Path.Combine(_account, ".local", "state", "doorbound"), state);
    }

    /// <summary>
    /// The account home must pass the same tests as HOME: the rows give it as missing, relative and
    /// absolute but not existing.
    /// </summary>
    [Theory]
    [InlineData("/no/such/folder/anywhere", null)]
    [InlineData("relative/home", "also/relative")]
    [InlineData(null, "/no/such/account/home")]
    public void With_no_sound_folder_at_all_the_run_is_refused_in_one_line(string? home, string? account)
    {
        var e = Assert.Throws<DirectoryNotFoundException>(() => UserFolders.Resolve("XDG_CONFIG_HOME", ".config", Env(home), () => account));
        Assert.StartsWith("no home folder to keep the game's files in (HOME is", e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    /// <summary>
    /// The game's own variable names the folder itself, so nothing is appended, while an XDG path
    /// gets "doorbound" added. The "~" is shorthand of this table only and is expanded in the test,
    /// not by Resolve.
    /// </summary>
    public static TheoryData<string?, string?, string> Overrides => new()
    {
        // DOORBOUND_HOME, the XDG variable, where the files go ("~" is the home folder).
        { "/games/doorbound", null, "/games/doorbound" },
        { "/games/doorbound", "/xdg", "/games/doorbound" },         // the game's own variable wins
        { "saves/here", null, Path.GetFullPath("saves/here") },     // made absolute where the game started
        { "   ", null, "~/doorbound" },                             // blank: as if unset
        { null, "/xdg", "/xdg/doorbound" },
        { null, "relative/xdg", "~/doorbound" },                    // a relative XDG path is ignored
        { null, "", "~/doorbound" },
        { null, null, "~/doorbound" },
    };

    [Theory]
    [MemberData(nameof(Overrides))]
    public void The_game_folder_comes_from_its_own_variable_then_xdg_then_home(string? doorboundHome, string? xdg, string expected)
    {
        // Each row runs for both the config and the state variable, as the same precedence must
        // hold for each; only the part under the home folder differs.
        foreach (var (variable, underHome) in new[] { ("XDG_CONFIG_HOME", ".config"), ("XDG_STATE_HOME", Path.Combine(".local", "state")) })
        {
            // A variable stored as null and one that is absent both come back as null from the
            // lookup.
            var env = new Dictionary<string, string?> { [UserFolders.HomeVariable] = doorboundHome, [variable] = xdg, ["HOME"] = _account };
            string folder = UserFolders.Resolve(variable, underHome, name => env.GetValueOrDefault(name), () => "/elsewhere");
            string want = expected.StartsWith('~') ? Path.Combine(_account, underHome, "doorbound") : expected;
            Assert.Equal(want, folder);
        }
    }
}
