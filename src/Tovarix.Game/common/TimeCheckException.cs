namespace Tovarix.Game;

/// <summary>
/// Raised when the device clock was moved. The code of the latest one constructed is kept in
/// <see cref="ErrorCode"/>, which the stop screen reads.
/// </summary>
public sealed class TimeCheckException : Exception
{
    public TimeCheckException(int errorCode) : base($"Clock check failed with code {errorCode}.")
    {
        ErrorCode = errorCode;
    }

    /// <summary>The code of the most recently constructed exception, shared by all instances.</summary>
    public static int ErrorCode { get; private set; }

    internal static void Reset() => ErrorCode = 0;
}
