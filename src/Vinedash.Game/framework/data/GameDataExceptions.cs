namespace Lodestar;

/// <summary>Raised when global data is read before any was loaded.</summary>
public class GlobalDataNotLoadedException : Exception { }

/// <summary>Raised when profile data is read before a profile was loaded.</summary>
public class ProfileDataNotLoadedException : Exception { }

/// <summary>Raised when a profile operation is given an empty or missing profile name.</summary>
public class ProfileNameIsNullException : Exception { }
