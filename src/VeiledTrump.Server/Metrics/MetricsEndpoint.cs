/*
 * Turns the process's meter readings into text for a scraper and answers a health probe over a
 * small HTTP server. StartAsync first begins collecting from the chosen meters, then opens the
 * listener and leaves Serve running as a background loop that finishes one answer before it takes
 * the next request. StopAsync stops the listener, which ends that loop, and waits for it before
 * closing. A metrics port of zero or less starts none of this, and the stop and dispose paths
 * accept the fields left null.
 */
using System.Net;
using System.Text;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Prometheus;
using VeiledTrump.Server.Gateway;
using VeiledTrump.Server.Hosting;

namespace VeiledTrump.Server.Metrics;

/// <summary>
/// `/metrics` (Prometheus text: the server's meter and Orleans' own) and `/healthz` (200 while the gateway takes
/// links), on loopback unless told otherwise: the figures are for the operator's scraper and prober, not for the internet.
/// </summary>
public sealed class MetricsEndpoint(ServerOptions options, GatewayService gateway, ILogger<MetricsEndpoint> log) : IHostedService, IDisposable
{
    /// <summary>Paths of the endpoint (the container's health check and the Kubernetes probes ask them).</summary>
    public const string MetricsPath = "/metrics", HealthPath = "/healthz";

    private HttpListener? _http;
    /// <summary>
    /// Kept so that StopAsync can wait for an answer in progress before the listener is closed.
    /// </summary>
    private Task? _serving;
    private IDisposable? _adapter;

    public Task StartAsync(CancellationToken cancellationToken)
    {
        if (options.MetricsPort <= 0) return Task.CompletedTask;
        // Only the server's own meter and those whose names start with Microsoft.Orleans pass the
        // filter; instruments of a meter under another name would not reach the scrape through
        // this adapter.
        _adapter = MeterAdapter.StartListening(new MeterAdapterOptions
        {
            InstrumentFilterPredicate = i => i.Meter.Name == ServerMetrics.MeterName || i.Meter.Name.StartsWith("Microsoft.Orleans", StringComparison.Ordinal),
        });
        _http = new HttpListener();
        // The managed listener takes "+" for every address.
        var host = options.MetricsBind == "0.0.0.0" ? "+" : options.MetricsBind;
        _http.Prefixes.Add($"http://{host}:{options.MetricsPort}/");
        _http.Start();
        _serving = Serve(_http);
        log.LogInformation("Metrics on http://{Bind}:{Port}/metrics, health on /healthz", options.MetricsBind, options.MetricsPort);
        return Task.CompletedTask;
    }

    private async Task Serve(HttpListener http)
    {
        while (http.IsListening)
        {
            HttpListenerContext ctx;
            try
            {
                ctx = await http.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                // Stopping the listener makes the pending wait throw, so this is the normal way
                // out of the loop.
                return;
            }
            try
            {
                var path = ctx.Request.Url?.AbsolutePath ?? "/";
                if (path == MetricsPath)
                {
                    ctx.Response.ContentType = "text/plain; version=0.0.4; charset=utf-8";
                    await Prometheus.Metrics.DefaultRegistry.CollectAndExportAsTextAsync(ctx.Response.OutputStream);
                }
                else if (path == HealthPath)
                {
                    bool ok = gateway.Running;
                    // The status has to be set before the body is written, because the first write
                    // sends the headers. A running gateway gives 200, otherwise 503.
                    ctx.Response.StatusCode = ok ? 200 : 503;
                    var body = Encoding.UTF8.GetBytes(ok ? "ok\n" : "stopping\n");
                    await ctx.Response.OutputStream.WriteAsync(body);
                }
                else ctx.Response.StatusCode = 404;
            }
            catch (Exception e) when (e is HttpListenerException or IOException)
            {
                // The scraper went away mid-answer.
            }
            finally
            {
                // Closing sends the answer, including the empty 404, and releases the connection
                // on every path.
                ctx.Response.Close();
            }
        }
    }

    public async Task StopAsync(CancellationToken cancellationToken)
    {
        if (_http == null) return;
        _http.Stop();
        if (_serving != null) await _serving;
        _http.Close();
        _http = null;
    }

    public void Dispose()
    {
        _adapter?.Dispose();
        (_http as IDisposable)?.Dispose();
    }
}
