namespace ChainFall.Game.Integration.Analytics;

/// <summary>Analytics service 1: started with an application key and a secret; takes typed parameters.</summary>
public interface ITypedAnalytics
{
    void Initialize(string appKey, string secret);
    void ReportEvent(string name, IReadOnlyList<AnalyticsParameter> parameters);
}

/// <summary>Analytics service 2: configured where it is made; takes a map from parameter name to value (int, float or string), kept in insertion order.</summary>
public interface IMapAnalytics
{
    void LogEvent(string name, OrderedDictionary<string, object> parameters);
}
