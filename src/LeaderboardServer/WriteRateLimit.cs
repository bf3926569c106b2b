using System.Globalization;
using System.Threading.RateLimiting;

namespace BeatRider.LeaderboardServer;

/// <summary>
/// Writes are limited per client address: a token bucket of <see cref="LeaderboardOptions.WriteBurst"/>
/// filled at <see cref="LeaderboardOptions.WritesPerMinute"/>. A write beyond it gets 429 with
/// Retry-After. Behind a reverse proxy the address is the one the trusted proxy forwards.
/// </summary>
public static class WriteRateLimit
{
    public static void Add(IServiceCollection services, LeaderboardOptions options)
    {
        services.AddRateLimiter(limiter =>
        {
            limiter.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            limiter.AddPolicy(LeaderboardEndpoints.WritePolicy, context =>
            {
                if (options.WritesPerMinute == 0) return RateLimitPartition.GetNoLimiter("all");
                var client = context.Connection.RemoteIpAddress?.ToString() ?? "unknown";
                return RateLimitPartition.GetTokenBucketLimiter(client, _ => new TokenBucketRateLimiterOptions
                {
                    TokenLimit = options.WriteBurst,
                    TokensPerPeriod = 1,
                    ReplenishmentPeriod = TimeSpan.FromMinutes(1) / options.WritesPerMinute,
                    QueueLimit = 0,
                    AutoReplenishment = true,
                });
            });
            limiter.OnRejected = (rejected, cancel) =>
            {
                var wait = rejected.Lease.TryGetMetadata(MetadataName.RetryAfter, out var after) ? after : TimeSpan.FromMinutes(1) / Math.Max(1, options.WritesPerMinute);
                rejected.HttpContext.Response.Headers.RetryAfter = Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds)).ToString(CultureInfo.InvariantCulture);
                rejected.HttpContext.Response.ContentType = "text/plain; charset=utf-8";
                return new ValueTask(rejected.HttpContext.Response.WriteAsync("too many writes from this address; wait and send again\n", cancel));
            };
        });
    }
}
