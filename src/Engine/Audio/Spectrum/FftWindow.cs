namespace BeatRider.Engine;

/// <summary>
/// Window applied before the FFT. Further down the list, less energy leaks from a tone into
/// distant bins, at the price of a wider peak (Hamming has a low first side lobe but leaks
/// more than Hann far from the peak).
/// </summary>
public enum FftWindow { Rectangular, Triangle, Hamming, Hann, Blackman, BlackmanHarris }
