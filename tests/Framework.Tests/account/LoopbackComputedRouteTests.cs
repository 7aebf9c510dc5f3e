/*
 * Checks the loopback test server itself with a real HttpClient: computed routes that build each
 * answer from the request, the log of received requests, and the two deliberately broken answers,
 * a stall and a cut body.
 */
using System.Text;
using TestSupport;

namespace Framework.Tests.account;

public sealed class LoopbackComputedRouteTests
{
    [Fact]
    public async Task A_computed_route_answers_from_each_request_and_every_request_is_logged_in_order()
    {
        using var server = new LoopbackHttpServer();
        server.Compute("/echo?x=1", request => ComputedAnswer.Text(202, request.Method + ":" + request.BodyText));
        using var client = new HttpClient();

        var first = await client.PostAsync(server.Url("/echo?x=1"), new StringContent("one"));
        var second = await client.PostAsync(server.Url("/echo?x=1"), new StringContent("two"));
        await client.GetAsync(server.Url("/other"));

        Assert.Equal(202, (int)first.StatusCode);
        Assert.Equal("POST:one", await first.Content.ReadAsStringAsync());
        Assert.Equal("POST:two", await second.Content.ReadAsStringAsync());
        // The request to /other has no route, yet it is logged too, with an empty body for the
        // GET.
        Assert.Equal(["one", "two", ""], server.Requests.Select(r => Encoding.UTF8.GetString(r.Body)));
        Assert.Equal("/other", server.Requests[2].Path);
    }

    [Fact]
    public async Task A_computed_stall_counts_the_client_closing_and_a_cut_ends_the_body_early()
    {
        using var server = new LoopbackHttpServer();
        server.Compute("/stall", _ => ComputedAnswer.Stall());
        server.Compute("/cut", _ => ComputedAnswer.Cut("{\"part"));
        using var client = new HttpClient();

        using (var cancel = new CancellationTokenSource())
        {
            var pending = client.GetAsync(server.Url("/stall"), cancel.Token);
            // Cancelling is only useful once the server holds the request; cancelled earlier,
            // there might be no stall to count.
            Assert.True(SpinWait.SpinUntil(() => server.Requests.Count == 1, TimeSpan.FromSeconds(10)));
            cancel.Cancel();
            await Assert.ThrowsAnyAsync<OperationCanceledException>(() => pending);
        }
        Assert.True(SpinWait.SpinUntil(() => server.ClosedStalls == 1, TimeSpan.FromSeconds(10)));
        // The body breaks off after its first part, which HttpClient reports as an
        // HttpRequestException and not as a short text.
        await Assert.ThrowsAnyAsync<HttpRequestException>(() => client.GetStringAsync(server.Url("/cut")));
    }
}
