namespace BeatRider.Engine;

/// <summary>
/// Window applied before the FFT. A tone between two bins leaks into the other bins; more than a
/// few bins away from it the leakage falls in this order: Rectangular (most), Hamming, Triangle,
/// Hann, Blackman, BlackmanHarris (least). The price is a wider peak, so Rectangular separates
/// close tones best and BlackmanHarris shows quiet sounds next to loud ones best.
/// </summary>
public enum FftWindow { Rectangular, Triangle, Hamming, Hann, Blackman, BlackmanHarris }
