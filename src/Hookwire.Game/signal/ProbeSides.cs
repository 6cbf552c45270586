using System.Diagnostics.CodeAnalysis;

namespace Hookwire.Signal;

/// <summary>
/// Where a piece's probe rays stand in the board's neighbour table (<see cref="NeighbourTable"/>), one per direction it
/// looks along, kept on the piece itself: a flood asks every piece's sides in a row, and finding each one by its
/// direction would cost more memory reads than the answer.
/// </summary>
/// <remarks>
/// A number is only a hint: the table trusts the side it names only while that side still belongs to this piece, in
/// this direction, of this reach and from where the piece stands, so a piece whose directions change (a switch
/// turned, a board rebuilt) finds its sides again.
/// </remarks>
internal struct ProbeSides
{
    // A board piece looks along at most four sides: their numbers are kept in the piece itself. Any further
    // directions keep theirs in an array. Each holds the side's number plus one, so that 0 names no side.
    private int _side0;
    private int _side1;
    private int _side2;
    private int _side3;
    private int[]? _more;

    /// <summary>The side number (plus one) kept for direction <paramref name="i"/> of <paramref name="directions"/> in all.</summary>
    [UnscopedRef]
    public ref int Slot(int i, int directions)
    {
        switch (i)
        {
            case 0:
                return ref _side0;
            case 1:
                return ref _side1;
            case 2:
                return ref _side2;
            case 3:
                return ref _side3;
            default:
                if (_more is null || _more.Length < directions - 4)
                {
                    var grown = new int[Math.Max(directions - 4, 4)];
                    _more?.CopyTo(grown, 0);
                    _more = grown;
                }

                return ref _more[i - 4];
        }
    }
}
