/*
 * Checks how ServiceSettings.Load turns a JSON file into typed sections, and when it warns. Each
 * case with a file writes its text to a temporary file, loads it with a callback that collects
 * warnings or fails on the first one, and compares the section with an expected record or null.
 */
using VaultKnights.Game.Platform;

namespace VaultKnights.Game.Tests.Platform;

public class ServiceSettingsTests
{
    /// <summary>
    /// Records compare by value, so one Assert.Equal covers both fields.
    /// </summary>
    private sealed record SampleSection(string? Endpoint, int BatchSize);

    /// <summary>
    /// The second row leaves out the batch size, and the integer then comes back as 0 rather than
    /// making the section unreadable.
    /// </summary>
    [Theory]
    [InlineData("""{"Sample":{"endpoint":"http://127.0.0.1:9","batchSize":5}}""", "http://127.0.0.1:9", 5)]
    [InlineData("""{"sample":{"Endpoint":"x"}}""", "x", 0)]
    public void A_section_is_read_whatever_the_case_of_its_names(string json, string endpoint, int batch)
    {
        using var file = new TempFile(json);
        var settings = ServiceSettings.Load(file.Path, _ => Assert.Fail("no warning expected"));
        Assert.Equal(new SampleSection(endpoint, batch), settings.Section<SampleSection>("Sample"));
        Assert.Equal(file.Path, settings.Source);
    }

    /// <summary>
    /// Text that is no JSON object warns once. A valid object whose section is absent or of the
    /// wrong shape gives null without a warning.
    /// </summary>
    [Theory]
    [InlineData("not json", true)]
    [InlineData("[1,2]", true)]
    [InlineData("""{"Other":{}}""", false)]
    [InlineData("""{"Sample":"wrong shape"}""", false)]
    public void Missing_sections_and_unreadable_files_leave_the_service_off(string json, bool warns)
    {
        using var file = new TempFile(json);
        var warnings = new List<string>();
        var settings = ServiceSettings.Load(file.Path, warnings.Add);
        Assert.Null(settings.Section<SampleSection>("Sample"));
        Assert.Equal(warns ? 1 : 0, warnings.Count);
    }

    [Fact]
    public void No_file_means_empty_settings()
    {
        Assert.Same(ServiceSettings.Empty, ServiceSettings.Load(null, _ => Assert.Fail("no warning expected")));
        Assert.Null(ServiceSettings.Empty.Section<SampleSection>("Sample"));
    }

    private sealed class TempFile : IDisposable
    {
        public TempFile(string contents)
        {
            Path = System.IO.Path.GetTempFileName();
            File.WriteAllText(Path, contents);
        }

        public string Path { get; }

        public void Dispose() => File.Delete(Path);
    }
}
