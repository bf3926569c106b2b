namespace BeatRider.Game;

public sealed partial class AudioProcessorV2
{
    /// <summary>
    /// Leaky autocorrelation of the onset values over a fixed number of lags, each lag weighted
    /// by a Gaussian in octaves around 120 beats per minute.
    /// </summary>
    public sealed class Autoco
    {
        readonly int del_length;
        readonly float decay;
        readonly float[] delays;
        readonly float[] outputs;
        int indx;
        readonly float[] bpms;
        readonly float[] rweight;
        readonly float wmidbpm;
        readonly float woctavewidth;

        public Autoco(int len, float alpha, float framePeriod, float bandwidth)
        {
            wmidbpm = 120;
            woctavewidth = bandwidth;
            decay = alpha;
            del_length = len;
            delays = new float[len];
            outputs = new float[len];
            bpms = new float[len];
            rweight = new float[len];
            indx = 0;
            for (int k = 0; k < len; k++)
            {
                bpms[k] = 60 / (k * framePeriod);
                double octaves = Math.Log(bpms[k] / wmidbpm) / Math.Log(2) / woctavewidth;
                rweight[k] = (float)Math.Exp(-0.5 * octaves * octaves);
            }
        }

        public void newVal(float val)
        {
            delays[indx] = val;
            for (int k = 0; k < del_length; k++)
            {
                float product = delays[indx] * delays[(indx - k + del_length) % del_length];
                outputs[k] = outputs[k] + (1 - decay) * (product - outputs[k]);
            }
            indx += 1;
            if (indx == del_length) indx = 0;
        }

        public float autoco(int del) => rweight[del] * outputs[del];

        /// <summary>The mean tempo the lags stand for (infinite: lag 0 stands for an infinite tempo).</summary>
        public float avgBpm()
        {
            float total = 0;
            foreach (float bpm in bpms) total += bpm;
            return total / del_length;
        }
    }
}
