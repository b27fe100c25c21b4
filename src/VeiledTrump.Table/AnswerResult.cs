namespace VeiledTrump.Table;

/// <summary>What the table made of an answer.</summary>
public enum AnswerResult : byte
{
    Accepted,
    /// <summary>The seat is not asked under that serial: an answer to an old question, or to none.</summary>
    NotAsked,
    /// <summary>The rules do not allow that move for that question.</summary>
    Illegal,
    /// <summary>The computer answers for that seat now, or the seat number is out of range.</summary>
    NotYours,
}
