/*
 * Lays out a throwaway source tree in the temp directory and checks which referee file
 * RefereeCommand.Find picks for a setting and a server directory. The constructor makes the
 * directories but no program, so each test chooses the candidates by writing files, and empty ones
 * do because they are only looked for, not run.
 */
using VaultKnights.Server.Rulings;

namespace VaultKnights.Server.Tests.Rulings;

/// <summary>Where the server finds its referee program: the setting, beside itself, or built beside it in the source tree.</summary>
public sealed class RefereeCommandTests : IDisposable
{
    private readonly DirectoryInfo _root = Directory.CreateTempSubdirectory("vk-referee-");
    private readonly string _server;
    private readonly string _built;

    public RefereeCommandTests()
    {
        _server = Directory.CreateDirectory(Path.Combine(_root.FullName, "src", "VaultKnights.Server", "bin", "Release", "net10.0")).FullName;
        _built = Path.Combine(Directory.CreateDirectory(Path.Combine(_root.FullName, "src", "VaultKnights.Referee", "bin", "Release", "net10.0")).FullName, RefereeCommand.DefaultFile);
    }

    public void Dispose() => _root.Delete(recursive: true);

    [Fact]
    public void A_server_run_from_the_source_tree_finds_the_referee_built_beside_it()
    {
        // The output directory already exists here, so the null shows that a directory without the
        // program file is not enough.
        Assert.Null(RefereeCommand.Find("", _server));
        File.WriteAllText(_built, "");
        Assert.Equal(_built, RefereeCommand.Find("", _server)!.Program);
    }

    [Fact]
    public void One_beside_the_server_comes_first_and_a_set_path_is_the_only_one_looked_at()
    {
        File.WriteAllText(_built, "");
        var beside = Path.Combine(_server, RefereeCommand.DefaultFile);
        File.WriteAllText(beside, "");
        Assert.Equal(beside, RefereeCommand.Find("", _server)!.Program);
        // Both other candidates exist at this point, so the null shows that a set path which is
        // missing does not fall back to them.
        Assert.Null(RefereeCommand.Find(Path.Combine(_root.FullName, "missing.dll"), _server));
        Assert.Equal(_built, RefereeCommand.Find(_built, _server)!.Program);
    }
}
