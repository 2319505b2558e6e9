namespace Halvorin.Server.Monitoring;

/// <summary>Whether the cluster answers as it should, and a line saying how it stands.</summary>
public sealed record ClusterStatus(bool Healthy, string Description);
