using Doorbound.Engine.Storage;

namespace Doorbound.Tests.Engine;

/// <summary>Where the game's files go when HOME is missing, relative or names nothing: never the working folder.</summary>
public sealed class HomeFolderTests : IDisposable
{
    private readonly string _account = Directory.CreateTempSubdirectory("doorbound-account-").FullName;

    public void Dispose() => Directory.Delete(_account, recursive: true);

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
        string state = UserFolders.Resolve("XDG_STATE_HOME", Path.Combine(".local", "state"), Env(_account), () => "/elsewhere");
        Assert.Equal(Path.Combine(_account, ".local", "state", "doorbound"), state);
    }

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
}
