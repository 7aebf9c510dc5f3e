/*
 * Holds one open CSV file in static fields shared by all callers. Start sets the path and opens
 * it, Write opens it on demand and appends, and Save closes it. The path outlives Save, so a later
 * Write opens the same file again and empties it.
 */
using System.Globalization;
using System.Text;

/// <summary>Writes development data to one CSV file; text goes out as given, with no added line breaks.</summary>
public static class CSVHelper
{
    public static string? filePath;
    public static FileStream? fileStream;
    public static StreamWriter? streamWriter;

    static CSVHelper() => Engine.AddResetHandler(() =>
    {
        Dispose();
        filePath = null;
    });

    public static void Start(string? path)
    {
        filePath = path;
        Dispose();
        Create();
    }

    /// <summary>Opens <see cref="filePath"/> for writing, emptying an existing file.</summary>
    public static void Create()
    {
        // The open handle shares reading only, so it must be closed before the same path is opened
        // for writing again.
        Dispose();
        if (string.IsNullOrEmpty(filePath))
            return;
        try
        {
            fileStream = new FileStream(filePath, FileMode.Create, FileAccess.Write, FileShare.Read);
            streamWriter = new StreamWriter(fileStream, new UTF8Encoding(false));
        }
        catch (Exception e)
        {
            EngineLog.LogException(e);
            // Closes the stream if only the writer failed, and leaves streamWriter null, which
            // Write tests.
            Dispose();
        }
    }

    public static void Write(string? msg)
    {
        if (string.IsNullOrEmpty(msg))
            return;
        if (streamWriter is null)
            Create();
        // Still null when no path is set or the open failed; the text is then dropped.
        if (streamWriter is null)
        {
            EngineLog.LogError("Create FileStrem Error. Please Check The Path.");
            return;
        }
        streamWriter.Write(msg);
        streamWriter.Flush();
    }

    public static void Save()
    {
        Dispose();
        EngineLog.Log("<color=#CC370BFF>Save csv at: </color>" + filePath);
    }

    public static void Dispose()
    {
        // The writer goes first because disposing it flushes its buffer into the stream.
        streamWriter?.Dispose();
        streamWriter = null;
        fileStream?.Dispose();
        fileStream = null;
    }

    /// <summary>Writes a small sample table and saves it.</summary>
    public static void Test()
    {
        Write("attack,defend,result");
        for (var i = 0; i < 10; i++)
            Write(string.Format(CultureInfo.InvariantCulture, "{0},{1},{2}", i, i + 1, i + 2));
        Save();
    }
}
