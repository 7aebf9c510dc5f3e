/*
 * Holds one route's progress and results, which GamePing's connect and ping callbacks fill in, and
 * writes the results as one JSON object.
 */
using System.Text.Json;
using Assets.Network;

public sealed partial class GamePing
{
    /// <summary>One probed route; its public fields make up the summary, in their order.</summary>
    public sealed class PingInfo
    {
        public string Url;
        public int Port;
        public int Index;
        public int ConnectTime;
        /// <summary>
        /// One entry per settled ping, a lost one adding 0, so the count tells which ping comes
        /// next: 30, lost, 40 gives [30, 0, 40].
        /// </summary>
        public List<int> PingTimeList = new();
        /// <summary>
        /// Stays 0 for a route still unfinished when the report is forced.
        /// </summary>
        public int PerPingTime;
        public int LoseTimes;

        public PingInfo(string url, int port, int index)
        {
            Url = url;
            Port = port;
            Index = index;
        }

        internal Session? Session { get; set; }

        internal bool IsCheckOver { get; set; }

        /// <summary>
        /// Once set, a late connection is closed instead of stored.
        /// </summary>
        internal bool IsCheckStop { get; set; }

        internal void WriteTo(Utf8JsonWriter writer)
        {
            writer.WriteStartObject();
            // Property names follow the field names, so renaming a field changes the JSON.
            writer.WriteString(nameof(Url), Url);
            writer.WriteNumber(nameof(Port), Port);
            writer.WriteNumber(nameof(Index), Index);
            writer.WriteNumber(nameof(ConnectTime), ConnectTime);
            writer.WriteStartArray(nameof(PingTimeList));
            foreach (var time in PingTimeList)
                writer.WriteNumberValue(time);
            writer.WriteEndArray();
            writer.WriteNumber(nameof(PerPingTime), PerPingTime);
            writer.WriteNumber(nameof(LoseTimes), LoseTimes);
            writer.WriteEndObject();
        }
    }
}
