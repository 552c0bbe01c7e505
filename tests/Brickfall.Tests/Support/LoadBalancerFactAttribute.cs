namespace Brickfall.Tests.Support;

/// <summary>A test that needs PostgreSQL's server and nginx; skipped, with the reason, where either is missing.</summary>
public sealed class LoadBalancerFactAttribute : FactAttribute
{
    public LoadBalancerFactAttribute()
    {
        if (!PostgresCluster.IsInstalled) Skip = PostgresCluster.MissingReason;
        else if (!NginxProxy.IsInstalled) Skip = $"nginx is not installed at {NginxProxy.Binary}; install the nginx package";
    }
}
