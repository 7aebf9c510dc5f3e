namespace GameEngine;

/// <summary>Work split into bands, one band per thread.</summary>
internal interface IBandJob
{
    void RunBand(int band);
}
