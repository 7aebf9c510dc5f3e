using System.Runtime.CompilerServices;

/// <summary>
/// Maps each general Arabic and Persian letter to its isolated presentation form; the final, initial and medial
/// forms follow it at +1, +2 and +3.
/// </summary>
public sealed class ArabicTable
{
    private const int First = 0x0621, Last = 0x06AF;
    private static ArabicTable? _mapper;

    // A direct lookup over the letters' block; mapList keeps the table's own order.
    private readonly char[] _forms = new char[Last - First + 1];

    private ArabicTable()
    {
        mapList =
        [
            new(0x0621, 0xFE80), new(0x0627, 0xFE8D), new(0x0623, 0xFE83), new(0x0624, 0xFE85), new(0x0625, 0xFE87),
            new(0x0649, 0xFBFC), new(0x0626, 0xFE89), new(0x0628, 0xFE8F), new(0x062A, 0xFE95), new(0x062B, 0xFE99),
            new(0x062C, 0xFE9D), new(0x062D, 0xFEA1), new(0x062E, 0xFEA5), new(0x062F, 0xFEA9), new(0x0630, 0xFEAB),
            new(0x0631, 0xFEAD), new(0x0632, 0xFEAF), new(0x0633, 0xFEB1), new(0x0634, 0xFEB5), new(0x0635, 0xFEB9),
            new(0x0636, 0xFEBD), new(0x0637, 0xFEC1), new(0x0638, 0xFEC5), new(0x0639, 0xFEC9), new(0x063A, 0xFECD),
            new(0x0641, 0xFED1), new(0x0642, 0xFED5), new(0x0643, 0xFED9), new(0x0644, 0xFEDD), new(0x0645, 0xFEE1),
            new(0x0646, 0xFEE5), new(0x0647, 0xFEE9), new(0x0648, 0xFEED), new(0x064A, 0xFEF1), new(0x0622, 0xFE81),
            new(0x0629, 0xFE93), new(0x067E, 0xFB56), new(0x0686, 0xFB7A), new(0x0698, 0xFB8A), new(0x06AF, 0xFB92),
            new(0x06A9, 0xFB8E),
        ];
        for (var i = mapList.Count - 1; i >= 0; i--)
            _forms[mapList[i].from - First] = (char)mapList[i].to;
    }

    public static ArabicTable ArabicMapper => _mapper ??= new ArabicTable();

    public IReadOnlyList<ArabicMapping> mapList { get; }

    /// <summary>The isolated form of a general letter; any other value as it is.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int Convert(int toBeConverted)
    {
        if (toBeConverted is < First or > Last)
            return toBeConverted;
        var form = _forms[toBeConverted - First];
        return form == 0 ? toBeConverted : form;
    }
}
