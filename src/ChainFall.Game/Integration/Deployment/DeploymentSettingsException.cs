namespace ChainFall.Game.Integration.Deployment;

/// <summary>The deployment settings cannot be used; the message names the file or setting and how to fix it.</summary>
public sealed class DeploymentSettingsException(string message, Exception? inner = null) : Exception(message, inner);
