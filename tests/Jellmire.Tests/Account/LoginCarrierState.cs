namespace Jellmire.Tests.Account;

/// <summary>The carriers keep static state for the whole run, so these tests run alone.</summary>
[CollectionDefinition(nameof(LoginCarrierState), DisableParallelization = true)]
public sealed class LoginCarrierState;
