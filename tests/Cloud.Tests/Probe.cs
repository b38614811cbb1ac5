using System.Threading.Channels;
using Cellblast.Cloud.Database;

namespace Cellblast.Cloud.Tests;

/// <summary>Records what a value listener receives, so a test can wait for the next call.</summary>
public sealed class Probe
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    private readonly Channel<ValueChangedEventArgs> _calls = Channel.CreateUnbounded<ValueChangedEventArgs>();

    public void Handler(object? sender, ValueChangedEventArgs e) => _calls.Writer.TryWrite(e);

    public async Task<ValueChangedEventArgs> Next()
    {
        using var timeout = new CancellationTokenSource(Patience);
        return await _calls.Reader.ReadAsync(timeout.Token);
    }

    /// <summary>The raw JSON of the next value ("null" when the node is missing); fails on an error call.</summary>
    public async Task<string> NextJson()
    {
        var e = await Next();
        Assert.Null(e.DatabaseError);
        return e.Snapshot!.GetRawJsonValue() ?? "null";
    }

    /// <summary>True when nothing arrives within a short while.</summary>
    public async Task<bool> StaysQuiet(TimeSpan wait)
    {
        using var timeout = new CancellationTokenSource(wait);
        try
        {
            await _calls.Reader.WaitToReadAsync(timeout.Token);
            return false;
        }
        catch (OperationCanceledException)
        {
            return true;
        }
    }
}
