/*
 * Ok and both Fail overloads go through the private constructor, each filling one side and leaving
 * the other null; Succeeded is worked out from Error alone.
 */
namespace Jellmire.Backend;

/// <summary>Either a value or an error.</summary>
public readonly struct ServiceResult<T> where T : class
{
    private ServiceResult(T? value, BackendError? error)
    {
        Value = value;
        Error = error;
    }

    public T? Value { get; }
    public BackendError? Error { get; }
    public bool Succeeded => Error is null;

    public static ServiceResult<T> Ok(T value) => new(value ?? throw new ArgumentNullException(nameof(value)), null);

    /// <summary>
    /// A null error throws here, because once stored it would make Succeeded true with a null
    /// Value.
    /// </summary>
    public static ServiceResult<T> Fail(BackendError error) => new(null, error ?? throw new ArgumentNullException(nameof(error)));

    public static ServiceResult<T> Fail(BackendErrorCode code, string message, ErrorDetailMap? details = null) =>
        new(null, new BackendError(code, message, details));
}
