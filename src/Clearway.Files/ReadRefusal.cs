namespace Clearway.Files;

/// <summary>Why <see cref="WholeFile.Read"/> gave no bytes.</summary>
public enum ReadRefusal
{
    /// <summary>The bytes were read.</summary>
    None,
    /// <summary>Nothing stands at the path, or a link there leads nowhere (<see cref="FileFacts.IsLink"/>).</summary>
    Missing,
    /// <summary>Something other than a regular file stands there (<see cref="FileFacts.Kind"/> says what); it was not opened.</summary>
    NotAFile,
    /// <summary>The file is longer than the bound (<see cref="WholeFile.Length"/> says how long); it was not read.</summary>
    TooLong,
    /// <summary>Opening or reading it failed (<see cref="WholeFile.Error"/> says how).</summary>
    Failed,
}
