using System.Collections.Concurrent;
using System.IO.Compression;
using System.Security.Cryptography;
using Microsoft.Net.Http.Headers;

namespace Vorlix.ScoreService.Boards;

/// <summary>
/// Answers made from the boards once per change of them and then served from memory with their
/// ETag: the public page and the first pages of the boards. Whether a kept answer is current is
/// the boards' change number (<see cref="IBoardStorage.ChangesAsync"/>, one row, raised by every
/// writer in its own transaction), read after the request arrived (<see cref="FreshChanges"/>),
/// or, where the database tells of its changes as they commit, what the storage has heard
/// (<see cref="IBoardStorage.HeardChanges"/>), which costs a request no read at all.
/// Requests that find the answer out of date wait for one making of it, not one each.
/// </summary>
internal sealed class MadePages(IBoardStorage boards)
{
    /// <summary>Past this many kept answers (a new week's keys each week) the old ones are let go.</summary>
    private const int MaxKept = 1000;

    private const long Unknown = -1;

    private readonly ConcurrentDictionary<string, Kept> _kept = new(StringComparer.Ordinal);
    private readonly FreshChanges _changes = new(() => boards.ChangesAsync(CancellationToken.None));

    /// <summary>A made answer and its validator; a kept one also packed with Brotli, once, for the first client that accepts it.</summary>
    public sealed record Page(byte[] Body, EntityTagHeaderValue Tag)
    {
        public Lazy<(byte[] Body, EntityTagHeaderValue Tag)>? Brotli { get; init; }
    }

    /// <summary>The answer under <paramref name="key"/> as of the boards now, made by <paramref name="make"/> if it is not kept.</summary>
    public async Task<Page> GetAsync(string key, Func<CancellationToken, Task<byte[]>> make, CancellationToken ct)
    {
        // Taken before anything is read for a making, so a change while making is newer than the page.
        var heard = boards.HeardChanges;
        var changes = heard is null ? await _changes.ReadAsync().ConfigureAwait(false) : Unknown;
        if (_kept.TryGetValue(key, out var kept) && Current(kept, heard, changes) && !kept.Making.IsFaulted && !kept.Making.IsCanceled)
        {
            return await kept.Making.WaitAsync(ct).ConfigureAwait(false);
        }
        if (_kept.Count > MaxKept)
        {
            _kept.Clear();
        }
        // Made apart from this request, so one whose client leaves does not cancel the others waiting on it.
        var making = new Kept(changes, heard ?? Unknown, MakeKeptAsync(make));
        _kept[key] = making;
        return await making.Making.WaitAsync(ct).ConfigureAwait(false);
    }

    /// <summary>An answer made for one request only, with its validator.</summary>
    public static async Task<Page> MakeAsync(Func<CancellationToken, Task<byte[]>> make, CancellationToken ct)
    {
        var body = await make(ct).ConfigureAwait(false);
        return new Page(body, new EntityTagHeaderValue("\"" + Convert.ToHexStringLower(SHA256.HashData(body).AsSpan(0, 16)) + "\""));
    }

    private static async Task<Page> MakeKeptAsync(Func<CancellationToken, Task<byte[]>> make)
    {
        var page = await MakeAsync(make, CancellationToken.None).ConfigureAwait(false);
        return page with { Brotli = new(() => Packed(page)) };
    }

    // Its own validator: a cache holding one encoding must not answer 304 for the other.
    private static (byte[] Body, EntityTagHeaderValue Tag) Packed(Page page)
    {
        var packed = new byte[BrotliEncoder.GetMaxCompressedLength(page.Body.Length)];
        if (!BrotliEncoder.TryCompress(page.Body, packed, out var length, Quality, Window))
        {
            throw new InvalidOperationException("Brotli could not pack the page");
        }
        return (packed[..length], new EntityTagHeaderValue(page.Tag.Tag.Value!.Insert(page.Tag.Tag.Length - 1, "-br")));
    }

    // A page a few tens of kilobytes, made once per change: past quality 9 the time grows faster than the page shrinks.
    private const int Quality = 9;
    private const int Window = 22;

    // A page made while changes were heard is current while nothing more is heard; one made from a
    // number read, while the number read now is no higher. Neither stands in for the other.
    private static bool Current(Kept kept, long? heard, long changes) =>
        heard is { } now ? kept.Heard == now : kept.Changes != Unknown && kept.Changes >= changes;

    private sealed record Kept(long Changes, long Heard, Task<Page> Making);
}
