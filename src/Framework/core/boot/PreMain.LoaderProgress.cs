public sealed partial class PreMain
{
    /// <summary>The progress sink of the loader module, boot step 3: its own fraction v shows as 0.2 + 0.8 × v.</summary>
    public sealed class LoaderProgress : IProgress<float>
    {
        /// <summary>True until the first report of 0.</summary>
        public bool isZero = true;

        /// <summary>The first 0 and values in (0, 1] move the bar; anything else is ignored.</summary>
        public void Report(float value)
        {
            if (value == 0f && isZero)
            {
                isZero = false;
                UpdateProgress(3, 0.2f);
            }
            else if (value > 0f && value <= 1f)
            {
                UpdateProgress(3, 0.2f + 0.8f * value);
            }
        }
    }
}
