// New-player sign-ins per second through the rankings' HTTP sign-in of one or more servers, for the cluster figures:
//   dotnet run deploy/signins.cs -- SECONDS CONCURRENCY http://host:port [http://host:port ...]
// Each loop signs in new ids round-robin over the servers; give the servers --limit off when loading from one machine.
using System.Diagnostics;
int seconds = int.Parse(args[0]);
int concurrency = int.Parse(args[1]);
var bases = args[2..];
using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 1000 }) { Timeout = TimeSpan.FromSeconds(10) };
string run = Guid.NewGuid().ToString("N")[..6];
long ok = 0, refused = 0, next = 0;
var watch = Stopwatch.StartNew();
var end = TimeSpan.FromSeconds(seconds);
var workers = Enumerable.Range(0, concurrency).Select(async w =>
{
    while (watch.Elapsed < end)
    {
        long i = Interlocked.Increment(ref next);
        string b = bases[i % bases.Length];
        try
        {
            using var reply = await http.GetAsync($"{b}/rankings/auth?user=l{run}x{i}&name=L");
            if (reply.IsSuccessStatusCode) Interlocked.Increment(ref ok); else Interlocked.Increment(ref refused);
        }
        catch (Exception) { Interlocked.Increment(ref refused); }
    }
}).ToArray();
await Task.WhenAll(workers);
Console.WriteLine($"{ok / watch.Elapsed.TotalSeconds:0} new-player sign-ins per second ({ok} in {watch.Elapsed.TotalSeconds:0.0} s, {refused} refused) through {bases.Length} server(s)");
