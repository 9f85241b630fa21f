/*
 * Tests the receiver of access reports at two levels. Some tests start a real receiver, post to it
 * over HTTP and look at the status code, the book of kept reports and the refusal events; the
 * others call the parser directly to pin the exact reason for a refusal. xUnit makes a new
 * instance for every test case, so each one starts with a receiver of its own and an empty book.
 */
using System.Net;
using System.Text;
using VaultKnights.Backend.AccessReports;

namespace VaultKnights.Backend.Tests.AccessReports;

public sealed class AccessReceiverTests : IAsyncLifetime
{
    /// <summary>
    /// A complete report with an empty idfa, which is allowed. The refusals for content type, size
    /// and path send this same report, so the body itself cannot be what they fail on.
    /// </summary>
    private const string Valid = """{"cc":"KR","platform":"unknown","packageName":"com.vaultknights.game","cuid":"c1","idfv":"v1","idfa":"","accessType":"install"}""";

    private AccessReceiver _receiver = null!;
    private readonly HttpClient _client = new();

    public async Task InitializeAsync() => _receiver = await AccessReceiver.StartAsync();

    public async Task DisposeAsync()
    {
        _client.Dispose();
        await _receiver.DisposeAsync();
    }

    /// <summary>
    /// Built at each use, because the receiver and its address exist only after InitializeAsync has
    /// run.
    /// </summary>
    private Uri Url => new(_receiver.Address, "client/access");

    private async Task<HttpStatusCode> Post(string body, string type = "application/json") =>
        (await _client.PostAsync(Url, new StringContent(body, Encoding.UTF8, type))).StatusCode;

    [Fact]
    public async Task A_valid_report_is_kept_and_answered_200()
    {
        var seen = new List<AccessReport>();
        // Subscribed before the post, since an event raised earlier would be missed.
        _receiver.Book.Received += seen.Add;
        Assert.Equal(HttpStatusCode.OK, await Post(Valid));
        var report = Assert.Single(_receiver.Book.Reports);
        Assert.Equal(new AccessReport("KR", "unknown", "com.vaultknights.game", "c1", "v1", "", "install"), report);
        Assert.Equal([report], seen);
        Assert.True(_receiver.Address.IsLoopback);
    }

    [Fact]
    public async Task Anything_else_is_refused_and_not_kept()
    {
        var reasons = new List<string>();
        _receiver.Refused += reasons.Add;
        Assert.Equal(HttpStatusCode.UnsupportedMediaType, await Post(Valid, "text/plain"));
        Assert.Equal(HttpStatusCode.BadRequest, await Post("""{"cc":"KR"}"""));
        // Spaces before a JSON value are legal, so this body would parse if it were read whole;
        // only its length, over the limit by the spaces alone, can cause the refusal.
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, await Post(new string(' ', AccessReceiver.MaxBodyBytes + 1) + Valid));
        Assert.Equal(HttpStatusCode.NotFound, (await _client.PostAsync(new Uri(_receiver.Address, "client/other"), new StringContent(Valid, Encoding.UTF8, "application/json"))).StatusCode);
        Assert.NotEqual(HttpStatusCode.OK, (await _client.GetAsync(Url)).StatusCode);
        Assert.Equal(0, _receiver.Book.Count);
        // Five requests are turned down but three reasons are expected, as many as there were
        // posts to the report's own path.
        Assert.Equal(3, reasons.Count);
    }

    /// <summary>
    /// The parser is strict: members must all be there, be strings, be known and appear once. A
    /// repeated cc is refused rather than letting the last one win, and a second value after a
    /// complete object makes the whole body invalid JSON.
    /// </summary>
    [Theory]
    [InlineData("not json", "the body is not valid JSON")]
    [InlineData("[1]", "the body is not a JSON object")]
    [InlineData("""{"cc":"KR","platform":"unknown","packageName":"p","cuid":"c","idfv":"v","idfa":""}""", "member 'accessType' is missing")]
    [InlineData("""{"cc":1,"platform":"unknown","packageName":"p","cuid":"c","idfv":"v","idfa":"","accessType":"install"}""", "member 'cc' is not a string")]
    [InlineData("""{"cc":"KR","platform":"unknown","packageName":"p","cuid":"c","idfv":"v","idfa":"","accessType":"install","x":"y"}""", "unknown member 'x'")]
    [InlineData("""{"cc":"KR","cc":"US","platform":"unknown","packageName":"p","cuid":"c","idfv":"v","idfa":"","accessType":"install"}""", "member 'cc' is given twice")]
    [InlineData("""{"cc":"KR","platform":"unknown","packageName":"p","cuid":"c","idfv":"v","idfa":"","accessType":"update"}""", "accessType is neither 'install' nor 'access'")]
    [InlineData("""{"cc":"KR","platform":"unknown","packageName":"p","cuid":"c","idfv":"v","idfa":"","accessType":"install"} {}""", "the body is not valid JSON")]
    public void Parse_refuses_bodies_that_are_not_one_report(string body, string problem)
    {
        Assert.Null(AccessReport.Parse(Encoding.UTF8.GetBytes(body), out var why));
        Assert.Equal(problem, why);
    }

    [Fact]
    public void Parse_refuses_overlong_values()
    {
        // One character over the limit is the shortest value that must be refused. The quotes in
        // the search text make sure that just the cuid value is replaced.
        var body = Valid.Replace("\"c1\"", $"\"{new string('c', AccessReport.MaxValueLength + 1)}\"");
        Assert.Null(AccessReport.Parse(Encoding.UTF8.GetBytes(body), out var why));
        Assert.Equal("member 'cuid' is too long", why);
    }
}
