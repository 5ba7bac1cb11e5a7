'use strict';
// Builds src/Game/Features/Resources/Common/Script/Data/countries.json, the flag images and the font from pinned npm packages.
// Run from this folder: npm ci && npm run generate

const fs = require('fs');
const path = require('path');

const repo = path.resolve(__dirname, '..', '..');
const modules = path.join(__dirname, 'node_modules');
const resources = path.join(repo, 'src', 'Game', 'Features', 'Resources', 'Common');
const countriesOut = path.join(repo, 'src', 'Game', 'Features', 'Resources', 'Common', 'Script', 'Data', 'countries.json');
const flagsOut = path.join(resources, 'Img', 'flags02');
const fontsOut = path.join(resources, 'Fonts');

// Characters that no common file system accepts in a name, plus control characters.
const unsafeInFileName = /[\/\\:*?"<>|\u0000-\u001f\u007f]/;

/**
 * Joins the code list with the English names into one object keyed by code. Both writeCountries
 * and copyFlags take this object, so a flag file name comes from the same text that the JSON
 * stores.
 */
function countryTable() {
  // The ISO 3166-1 alpha-2 codes (with the user-assigned XK for Kosovo).
  const codes = require(path.join(modules, 'i18n-iso-countries', 'codes.json')).map((row) => row[0]);
  // English region names as phones show them (CLDR, default form).
  const territories = require(path.join(modules, 'cldr-localenames-full', 'main', 'en', 'territories.json'))
    .main.en.localeDisplayNames.territories;

  const table = {};
  // Sorting fixes the key order, so the JSON stays the same when the package only reorders its
  // rows.
  for (const code of [...codes].sort()) {
    const name = territories[code];
    // The whole table is built before the first write, so a code without a name stops the run with
    // the earlier output intact.
    if (typeof name !== 'string' || name.length === 0) {
      throw new Error(`no English name for ${code}`);
    }
    // NFC turns a letter plus a combining accent into one composed character where one exists,
    // which keeps names in a single form for the JSON and the file names.
    table[code] = name.normalize('NFC');
  }
  return table;
}

function writeCountries(table) {
  fs.mkdirSync(path.dirname(countriesOut), { recursive: true });
  fs.writeFileSync(countriesOut, JSON.stringify(table, null, 2) + '\n', 'utf8');
  console.log(`countries: ${Object.keys(table).length} -> ${path.relative(repo, countriesOut)}`);
}

/**
 * Only plain spaces are removed; accents and punctuation stay. "South Africa" gives
 * "FlagofSouthAfrica.png".
 */
function flagFileName(name) {
  return 'Flagof' + name.replace(/ /g, '') + '.png';
}

function copyFlags(table) {
  const source = path.join(modules, 'svg-country-flags', 'png100px');
  // Emptying the folder removes flags of names that have changed or gone; force lets the first run
  // pass when the folder does not exist.
  fs.rmSync(flagsOut, { recursive: true, force: true });
  fs.mkdirSync(flagsOut, { recursive: true });

  const skipped = [];
  const seen = new Map();
  let copied = 0;
  for (const [code, name] of Object.entries(table)) {
    const from = path.join(source, code.toLowerCase() + '.png');
    // A missing image skips only the flag: the country is already in the JSON, and the reason is
    // printed at the end.
    if (!fs.existsSync(from)) {
      skipped.push(`${code} (${name}): no flag in the package`);
      continue;
    }
    const file = flagFileName(name);
    if (unsafeInFileName.test(file)) {
      skipped.push(`${code} (${name}): name not usable as a file name`);
      continue;
    }
    // Two names that differ only in spaces would give one file name, and the second image would
    // silently replace the first.
    if (seen.has(file)) {
      throw new Error(`${code} and ${seen.get(file)} map to the same flag file ${file}`);
    }
    seen.set(file, code);
    const bytes = fs.readFileSync(from);
    if (!isPng(bytes)) {
      throw new Error(`${from} is not a PNG file`);
    }
    fs.writeFileSync(path.join(flagsOut, file), bytes);
    copied++;
  }
  console.log(`flags: ${copied} -> ${path.relative(repo, flagsOut)}`);
  for (const line of skipped) {
    console.log(`  skipped ${line}`);
  }
}

/**
 * The length must exceed the eight signature bytes, so a file holding nothing but the signature is
 * refused.
 */
function isPng(bytes) {
  const signature = [0x89, 0x50, 0x4e, 0x47, 0x0d, 0x0a, 0x1a, 0x0a];
  return bytes.length > signature.length && signature.every((b, i) => bytes[i] === b);
}

function copyFont() {
  const pkg = path.join(modules, '@expo-google-fonts', 'fredoka');
  const ttf = fs.readFileSync(path.join(pkg, '600SemiBold', 'Fredoka_600SemiBold.ttf'));
  // TrueType files begin with version 0x00010000.
  if (ttf.readUInt32BE(0) !== 0x00010000) {
    throw new Error('Fredoka_600SemiBold.ttf is not a TrueType font');
  }
  // Reached only after the header check, so a wrong font file leaves the existing output alone.
  fs.mkdirSync(fontsOut, { recursive: true });
  fs.writeFileSync(path.join(fontsOut, 'Fredoka.ttf'), ttf);
  fs.copyFileSync(path.join(pkg, 'LICENSE_FONT'), path.join(fontsOut, 'OFL.txt'));
  console.log(`font: Fredoka SemiBold (${ttf.length} bytes) -> ${path.relative(repo, fontsOut)}`);
}

/**
 * The table comes first because the next two calls need it. A throw in any step prevents the later
 * ones from running.
 */
const table = countryTable();
writeCountries(table);
copyFlags(table);
copyFont();
