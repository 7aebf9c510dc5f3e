/// <summary>A diacritic taken out of a string before shaping and the index it goes back to.</summary>
public readonly record struct TashkeelLocation(char tashkeel, int position);
