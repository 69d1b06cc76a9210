/// <summary>Argument guards that raise the standard argument errors.</summary>
public static class Guard
{
    /// <summary>
    /// The exception comes from TException's parameterless constructor, so it carries neither the
    /// failed condition nor an argument name.
    /// </summary>
    public static void Requires<TException>(bool condition) where TException : Exception, new()
    {
        if (!condition)
        {
            throw new TException();
        }
    }

    /// <summary>
    /// An empty string raises the same ArgumentNullException as null, while a string of only spaces
    /// passes.
    /// </summary>
    public static void NotEmptyOrNull(string? argumentValue, string argumentName)
    {
        if (string.IsNullOrEmpty(argumentValue))
        {
            throw new ArgumentNullException(argumentName);
        }
    }

    /// <summary>
    /// Enumerates the sequence until the first bad element, so a lazy sequence is run here and
    /// again by the caller. An empty sequence passes.
    /// </summary>
    public static void ElementNotEmptyOrNull(IEnumerable<string?> argumentValue, string argumentName)
    {
        ArgumentNullException.ThrowIfNull(argumentValue, argumentName);
        foreach (var element in argumentValue)
        {
            if (string.IsNullOrEmpty(element))
            {
                throw new ArgumentNullException(argumentName, "Argument element can not be Empty or Null.");
            }
        }
    }

    public static void NotNull(object? argumentValue, string argumentName)
    {
        if (argumentValue == null)
        {
            throw new ArgumentNullException(argumentName);
        }
    }

    /// <summary>
    /// An empty collection raises ArgumentNullException just as null does, so a catch by type
    /// cannot tell them apart.
    /// </summary>
    public static void CountGreaterZero<T>(ICollection<T> argumentValue, string argumentName)
    {
        ArgumentNullException.ThrowIfNull(argumentValue, argumentName);
        if (argumentValue.Count == 0)
        {
            throw new ArgumentNullException(argumentName);
        }
    }
}
