using System.Collections.Concurrent;
using System.Security.Cryptography;

namespace DevServers.Http.Game;

public sealed record Account(long Uid, string Name, string Token, int Level, long Gold);

/// <summary>The sample game's players, kept in memory: one account per name, a new session token per login.</summary>
public sealed class GameAccounts
{
    public const int MaxNameLength = 32;

    private readonly ConcurrentDictionary<string, Account> byName = new(StringComparer.Ordinal);
    private long nextUid = 10000;

    /// <summary>Logs <paramref name="name"/> in, creating the account on first use; null with a reason when the name is unusable.</summary>
    public Account? Login(string? name, out string? problem)
    {
        name = name?.Trim();
        problem = string.IsNullOrEmpty(name) ? "name is empty"
            : name.Length > MaxNameLength ? $"name is longer than {MaxNameLength} characters"
            : name.Any(char.IsControl) ? "name holds control characters"
            : null;
        if (problem is not null) return null;
        var token = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        return byName.AddOrUpdate(name!,
            n => new Account(Interlocked.Increment(ref nextUid), n, token, 1, 1000),
            (_, old) => old with { Token = token });
    }

    /// <summary>The account whose uid and current session token these are, or null.</summary>
    public Account? Find(string? uid, string? token)
    {
        if (!long.TryParse(uid, out var id) || string.IsNullOrEmpty(token)) return null;
        var account = byName.Values.FirstOrDefault(a => a.Uid == id);
        return account is not null && CryptographicOperations.FixedTimeEquals(
            System.Text.Encoding.ASCII.GetBytes(account.Token), System.Text.Encoding.ASCII.GetBytes(token)) ? account : null;
    }
}
