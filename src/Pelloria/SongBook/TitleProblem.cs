/// <summary>Why a title cannot name a song file; <see cref="None"/> when it can.</summary>
public enum TitleProblem
{
    None,
    Empty,
    NoVisibleLetters,
    BrokenLetter,
    ForbiddenCharacter,
    StartsWithDot,
    EndsWithSpaceOrDot,
    TooLong,
    ReservedName,
}
