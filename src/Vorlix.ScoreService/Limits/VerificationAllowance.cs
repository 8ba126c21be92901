using System.Collections.Concurrent;
using System.Net;

namespace Vorlix.ScoreService;

/// <summary>
/// Processor time for verifying a client's recordings: an account per client and per block
/// around it (<see cref="AddressBlocks"/>, a block's account its share times a client's), each
/// holding at most a minute's allowance and refilled at the allowance per minute. A verification
/// is charged what it really took once it is done, so an account may go below zero (one game can
/// cost more than a minute's allowance); a client whose accounts are not all above zero is refused
/// until they are. Recordings that claim a long game and cost their whole budget spend it fastest.
/// </summary>
internal sealed class VerificationAllowance(TimeSpan perMinute, TimeProvider clock)
{
    /// <summary>Past this many accounts the full ones (the same as none) are dropped.</summary>
    private const int PruneAbove = 10_000;

    private readonly ConcurrentDictionary<string, Account> _accounts = new();

    public TimeSpan PerMinute => perMinute;

    /// <summary>Null when the client may have a recording verified; else how long until it may.</summary>
    public TimeSpan? RefuseFor(IPAddress? address)
    {
        var now = clock.GetTimestamp();
        TimeSpan? wait = null;
        foreach (var block in AddressBlocks.Of(address, ipv4Network: false))
        {
            if (_accounts.TryGetValue(block.Key, out var account) && account.Balance(now, clock) is var balance && balance <= TimeSpan.Zero)
            {
                var until = (-balance / account.Rate) + TimeSpan.FromSeconds(1);
                wait = wait is { } w && w > until ? w : until;
            }
        }
        return wait;
    }

    /// <summary>Takes what a verification cost from the client's accounts.</summary>
    public void Charge(IPAddress? address, TimeSpan spent)
    {
        var now = clock.GetTimestamp();
        foreach (var block in AddressBlocks.Of(address, ipv4Network: false))
        {
            _accounts.GetOrAdd(block.Key, _ => new Account(perMinute * block.Share, now)).Spend(spent, now, clock);
        }
        if (_accounts.Count > PruneAbove)
        {
            foreach (var (key, account) in _accounts)
            {
                if (account.Balance(now, clock) >= account.Cap)
                {
                    _accounts.TryRemove(key, out _);
                }
            }
        }
    }

    /// <summary>A minute's allowance at most, refilled at that per minute.</summary>
    private sealed class Account(TimeSpan cap, long at)
    {
        private readonly Lock _lock = new();
        private TimeSpan _balance = cap;
        private long _at = at;

        public TimeSpan Cap { get; } = cap;

        /// <summary>Of processor time per second of wall time.</summary>
        public double Rate => Cap.TotalSeconds / 60;

        public TimeSpan Balance(long now, TimeProvider clock)
        {
            lock (_lock)
            {
                Refill(now, clock);
                return _balance;
            }
        }

        public void Spend(TimeSpan spent, long now, TimeProvider clock)
        {
            lock (_lock)
            {
                Refill(now, clock);
                _balance -= spent;
            }
        }

        private void Refill(long now, TimeProvider clock)
        {
            var gained = TimeSpan.FromSeconds(Math.Max(0, clock.GetElapsedTime(_at, now).TotalSeconds) * Rate);
            _balance = _balance + gained > Cap ? Cap : _balance + gained;
            _at = now;
        }
    }
}
