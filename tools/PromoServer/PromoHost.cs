/*
 * Serves promotion records and their pictures over HTTP on the loopback address, with faults that
 * can be switched on while it runs. StartAsync builds the web application, maps the routes to one
 * PromoHost and fills BaseAddress once the port is bound. Answer reads the shared options on each
 * request and applies the chosen fault or sends what BuildAnswer makes from the entries folder;
 * picture names in it become links that lead back to Picture. Callers await Stopping, then dispose
 * the host.
 */
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Hideaway.PromoServer;

/// <summary>Ways the answer route can misbehave, to see the game cope.</summary>
public enum Fault { None, Error, Slow, Hang, Truncated, Oversized, NotJson, Redirect }

/// <summary>What the server answers. Everything may be changed while it runs.</summary>
public sealed class PromoServerOptions
{
    /// <summary>
    /// Read only by StartAsync, so a later change has no effect; with 0 the system picks a port,
    /// which BaseAddress then shows.
    /// </summary>
    public int Port { get; set; }
    /// <summary>Folder of entry files (*.json) and their pictures.</summary>
    public string EntriesFolder { get; set; } = "";
    /// <summary>
    /// Volatile because request threads read it while another thread may change it.
    /// </summary>
    public volatile Fault Fault;
    public TimeSpan SlowBy { get; set; } = TimeSpan.FromSeconds(5);
    public string AdsCount { get; set; } = "3";
    public string AdsType { get; set; } = "Admob";
    public string Switch { get; set; } = "true";
    /// <summary>Where the redirect fault sends the game.</summary>
    public string RedirectTo { get; set; } = "ftp://127.0.0.1/answer.json";
    /// <summary>Served as the answer's body, as it is, in place of the entries (hostile answers).</summary>
    public volatile string? RawAnswer;
    public bool Quiet { get; set; }
}

/// <summary>
/// The promotion server: GET /uppic/Home/Index/index/sid/16 answers with a JSON array of records built
/// from the entries folder; GET /pictures/NAME serves a file of that folder; GET /redirect?to=URL redirects.
/// </summary>
public sealed class PromoHost : IAsyncDisposable
{
    public const string AnswerPath = "/uppic/Home/Index/index/sid/16";

    private readonly WebApplication _app;
    private int _answers;
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, int> _pictures = new(StringComparer.Ordinal);

    public PromoServerOptions Options { get; }

    /// <summary>http://127.0.0.1:PORT, once started.</summary>
    public string BaseAddress { get; private set; } = "";

    /// <summary>Requests of the answer route so far.</summary>
    public int AnswerRequests => Volatile.Read(ref _answers);

    /// <summary>Requests of one picture so far.</summary>
    public int PictureRequests(string name) => _pictures.TryGetValue(name, out var n) ? n : 0;

    private PromoHost(WebApplication app, PromoServerOptions options)
    {
        _app = app;
        Options = options;
    }

    public static async Task<PromoHost> StartAsync(PromoServerOptions options)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseUrls($"http://127.0.0.1:{options.Port}");
        builder.Logging.ClearProviders();
        if (!options.Quiet) builder.Logging.AddSimpleConsole(o => o.SingleLine = true).SetMinimumLevel(LogLevel.Warning);
        // A request held by the Hang fault ends only when its connection does, so this limits how
        // long shutdown waits for it.
        builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = TimeSpan.FromSeconds(2));
        var app = builder.Build();
        var host = new PromoHost(app, options);
        app.MapGet(AnswerPath, host.Answer);
        app.MapGet("/pictures/{name}", host.Picture);
        app.MapGet("/redirect", (string to) => Results.Redirect(to));
        await app.StartAsync().ConfigureAwait(false);
        // With port 0 the real port is known only once the server has started, so the address is
        // read back here.
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses;
        host.BaseAddress = addresses.First().TrimEnd('/');
        return host;
    }

    private async Task Answer(HttpContext ctx)
    {
        // Counted before any fault, so failed and abandoned requests count as well.
        Interlocked.Increment(ref _answers);
        // The live options object, not a copy: Fault is read again below, so switching from Slow
        // to Truncated during the wait truncates this answer.
        var o = Options;
        var stop = ctx.RequestAborted;
        switch (o.Fault)
        {
            case Fault.Error:
                ctx.Response.StatusCode = 500;
                await ctx.Response.WriteAsync("internal server error", stop);
                return;
            case Fault.Hang:
                try { await Task.Delay(Timeout.Infinite, stop); } catch (OperationCanceledException) { }
                return;
            case Fault.Slow:
                try { await Task.Delay(o.SlowBy, stop); } catch (OperationCanceledException) { return; }
                break;
            case Fault.NotJson:
                ctx.Response.ContentType = "text/html";
                await ctx.Response.WriteAsync("<html><body>Service unavailable</body></html>", stop);
                return;
            case Fault.Redirect:
                ctx.Response.Redirect(o.RedirectTo);
                return;
        }
        var body = Encoding.UTF8.GetBytes(o.RawAnswer ?? BuildAnswer(ctx.Request));
        if (o.Fault == Fault.Oversized)
        {
            // A valid answer followed by megabytes of padding inside one more record.
            var pad = new string('x', 5 * 1024 * 1024);
            body = Encoding.UTF8.GetBytes(BuildAnswer(ctx.Request).TrimEnd(']') + ",[0,0,\"" + pad + "\",\"\",1,\"\"]]");
        }
        ctx.Response.ContentType = "application/json";
        // Truncated relies on this full length: it sends half the bytes, flushes them and aborts,
        // so the client gets less than was announced. A body of 1001 bytes stops after 500.
        ctx.Response.ContentLength = body.Length;
        if (o.Fault == Fault.Truncated)
        {
            await ctx.Response.Body.WriteAsync(body.AsMemory(0, body.Length / 2), stop);
            await ctx.Response.Body.FlushAsync(stop);
            ctx.Abort();
            return;
        }
        await ctx.Response.Body.WriteAsync(body, stop);
    }

    /// <summary>One record per entry file, in file-name order: [index, name, setting, link, weight, picture].</summary>
    public string BuildAnswer(HttpRequest request)
    {
        var o = Options;
        var pictures = $"{request.Scheme}://{request.Host}/pictures/";
        using var ms = new MemoryStream();
        // The writer buffers, so it has to be disposed before ms is read below.
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartArray();
            // Ordinal order compares characters, so 10-x.json comes after 1-street.json but before
            // 2-temple.json. A missing folder gives an empty array.
            var files = Directory.Exists(o.EntriesFolder)
                ? Directory.GetFiles(o.EntriesFolder, "*.json").Order(StringComparer.Ordinal).ToArray()
                : [];
            for (var i = 0; i < files.Length; i++)
            {
                EntryFile entry;
                // A file with broken JSON is skipped but its number stays used: if the second of
                // four is bad, the records are 0, 2 and 3. A file holding just null gives an entry
                // with default values.
                try { entry = JsonSerializer.Deserialize<EntryFile>(File.ReadAllText(files[i]), EntryFile.Json) ?? new EntryFile(); }
                catch (JsonException) { continue; }
                w.WriteStartArray();
                w.WriteNumberValue(i);
                w.WriteStringValue(Path.GetFileNameWithoutExtension(files[i]));
                // The settings go by position in the sorted list, not by file name, so adding a
                // file that sorts first moves them to other entries.
                w.WriteStringValue(i switch { 0 => o.AdsCount, 1 => o.AdsType, 3 => o.Switch, _ => "" });
                w.WriteStringValue(entry.Link);
                // A file without a weight leaves it Undefined, which WriteTo would refuse with an
                // exception; other values pass through unchecked, numbers or not.
                if (entry.Weight.ValueKind == JsonValueKind.Undefined) w.WriteNumberValue(1);
                else entry.Weight.WriteTo(w);
                // A full address is sent as it is; a file name such as my pic.png becomes
                // /pictures/my%20pic.png on the host the client asked.
                w.WriteStringValue(entry.Picture.Contains("://", StringComparison.Ordinal) ? entry.Picture : pictures + Uri.EscapeDataString(entry.Picture));
                w.WriteEndArray();
            }
            w.WriteEndArray();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    private IResult Picture(string name)
    {
        _pictures.AddOrUpdate(name, 1, static (_, n) => n + 1);
        var folder = Options.EntriesFolder;
        // Only a bare file name is looked up: one with a directory part or a leading dot gets 404,
        // though it was counted above.
        if (name != Path.GetFileName(name) || name.StartsWith('.')) return Results.NotFound();
        var file = Path.Combine(folder, name);
        if (!File.Exists(file)) return Results.NotFound();
        var type = Path.GetExtension(name).ToLowerInvariant() switch
        {
            ".png" => "image/png",
            ".gif" => "image/gif",
            ".jpg" or ".jpeg" => "image/jpeg",
            _ => "application/octet-stream",
        };
        return Results.Bytes(File.ReadAllBytes(file), type);
    }

    /// <summary>Completes when the server is asked to stop (Ctrl+C, SIGTERM).</summary>
    public Task Stopping()
    {
        var stopping = _app.Lifetime.ApplicationStopping;
        var done = new TaskCompletionSource();
        // If the stop has already begun, Register runs the callback at once, so a late caller does
        // not wait forever.
        stopping.Register(() => done.TrySetResult());
        return done.Task;
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync().ConfigureAwait(false);
        await _app.DisposeAsync().ConfigureAwait(false);
    }
}
